/*
 * Runs the assets service against a loopback server whose replies each test scripts, covering
 * temporary files, textures, bundles, cancellation and faults. A test registers its answers, opens
 * an AssetsHost whose catalogue points at the server, starts a request and steps frames with
 * RunUntil until it ends. It then checks the request, the cached files and often the server's hit
 * count, which tells a real download from a cache or memory hit. Assertions placed straight after
 * a call, with no frame stepped between, require that the result is ready on return.
 */
using Halcyne.Assets;
using Halcyne.Tests.Fixtures;
using Snackwick.Engine;

namespace Halcyne.Tests.Assets;

/// <summary>Downloads and loads against a scripted loopback server: temporary files, textures, bundles, refusals and faults.</summary>
[Collection(DownloadCollection.Name)]
public sealed class AssetsDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so hit counts start at zero and
    /// Dispose stops the server afterwards.
    /// </summary>
    private readonly DripServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// In this raw string single braces are literal JSON and double braces insert values. The pack
    /// resource holds a bundle named "kitchen", so that tests can tell the resource identifier from
    /// the bundle name.
    /// </summary>
    private string Node(uint required = 1, int timeout = 60000) => $$"""
        { "timeout": {{timeout}}, "serverConfig": { "url": "{{server.Url("/assets")}}" }, "resources": [
            { "identifier": "card", "variants": [
                { "identifier": "hd", "requiredVersion": {{required}}, "serverRelativePath": "card-hd.png" },
                { "identifier": "sd", "requiredVersion": {{required}}, "serverRelativePath": "card-sd.png" } ] },
            { "identifier": "pack", "defaultVariant": { "requiredVersion": {{required}}, "serverRelativePath": "pack.zip", "resourceName": "kitchen" } } ] }
        """;

    /// <summary>
    /// Red is the same in each pixel, so the first byte of the decoded image identifies which
    /// picture was loaded.
    /// </summary>
    internal static byte[] Png(int w, int h, byte red) => PngEncoder.Paint(w, h, (x, _) => (red, (byte)x, 0, 255));

    /// <summary>
    /// One entry of each kind, with sizes that the bundle test reads back: an 8 by 4 texture, a
    /// short text and 4 samples at 8000 Hz.
    /// </summary>
    internal static byte[] Bundle(string name = "kitchen") => AssetBundleFormat.Build(name, [
        (new AssetBundleEntry("sign", AssetBundleEntryKind.Texture, "textures/sign.png"), Png(8, 4, 77)),
        (new AssetBundleEntry("greeting", AssetBundleEntryKind.Text, "texts/greeting.txt"), "Fresh snacks!"u8.ToArray()),
        (new AssetBundleEntry("chime", AssetBundleEntryKind.Audio, "audio/chime.wav"), WaveDecoder.Encode([0f, 0.5f, -0.5f, 0.25f], 8000)),
    ]);

    /// <summary>
    /// These suffixes mark files still being written. Tests wait for this list to empty, since
    /// workers may remove them a little after a request has ended.
    /// </summary>
    private string[] Leftovers(AssetsHost host) => host.Files().Where(f => f.EndsWith(".part", StringComparison.Ordinal) || f.EndsWith(".download", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_temporary_mp4_lands_as_a_data_file_and_a_meta_file_and_is_reused_by_version()
    {
        server.Answer("/cp/promo.mp4", 200, [1, 2, 3, 4], "video/mp4");
        using var host = new AssetsHost(Node());
        string url = server.Url("/cp/promo.mp4");
        // The expected name comes from the same function the service's files are checked against,
        // because the server's port, and so the hash, can differ between runs.
        string basePath = AssetsPaths.GetTemporaryBasePath(url);
        IAssetFileDownloadRequest? done = null;

        host.Service.DownloadTemporaryResource(url, 1, null, r => done = r, _ => Assert.Fail("failed"));
        host.RunUntil(() => done != null);

        Assert.StartsWith("Temp/promo_", basePath, StringComparison.Ordinal);
        Assert.Equal([basePath + ".meta", basePath + ".mp4"], host.Files("Temp"));
        Assert.Equal(".mp4", AssetsCache.LoadFileMeta(basePath + ".meta", Halcyne.Utility.TargetDirectory.PersistentDataPath)!.fileExtension);
        Assert.Equal(Path.Combine(host.Data, basePath + ".mp4"), host.Service.GetCachedTemporaryResourcePath(url));

        // Version 1 is already cached, so this call must finish without a frame and without a
        // second hit on the server.
        bool before = false;
        host.Service.DownloadTemporaryResource(url, 1, null, _ => before = true, null);
        Assert.True(before, "an up-to-date copy reports success before the call returns");
        Assert.Equal(1, server.Hits("/cp/promo.mp4"));

        IAssetFileDownloadRequest? second = null;
        // Asking for version 2 makes the cached version 1 stale. The file is fetched again, and
        // the new pair replaces the old one under the same names.
        host.Service.DownloadTemporaryResource(url, 2, null, r => second = r, _ => Assert.Fail("failed"));
        host.RunUntil(() => second != null);
        Assert.Equal(2, server.Hits("/cp/promo.mp4"));
        Assert.Equal([basePath + ".meta", basePath + ".mp4"], host.Files("Temp"));
        Assert.True(host.Service.IsTemporaryResourceUpToDate(url, 2));

        host.Service.DeleteTemporaryResource(url);
        Assert.Empty(host.Files("Temp"));
    }

    /// <summary>
    /// The full content type, parameters included, does not map to an extension, so the data file
    /// keeps the bare base path. The meta file still records the whole header value.
    /// </summary>
    [Fact]
    public void A_content_type_with_parameters_gets_no_extension()
    {
        server.Answer("/cp/page", 200, "<html/>"u8.ToArray(), "text/html; charset=utf-8");
        using var host = new AssetsHost(Node());
        string url = server.Url("/cp/page");
        IAssetFileDownloadRequest? done = null;
        host.Service.DownloadTemporaryResource(url, 1, null, r => done = r, null);
        host.RunUntil(() => done != null);
        string basePath = AssetsPaths.GetTemporaryBasePath(url);
        Assert.Equal([basePath, basePath + ".meta"], host.Files("Temp"));
        Assert.Contains("\"mimeType\": \"text/html; charset=utf-8\"", File.ReadAllText(Path.Combine(host.Data, basePath + ".meta")));
    }

    [Fact]
    public void A_texture_variant_downloads_once_then_loads_from_the_cache()
    {
        server.Answer("/assets/card-hd.png", 200, Png(16, 8, 250), "image/png");
        using var host = new AssetsHost(Node());
        host.Service.AddDefaultVariant("hd");
        var progress = new List<float>();

        var first = host.Service.LoadTexture("card", _ => { }, r => progress.Add(r.Progress));
        // No frame has run since the first call, so its download is still active. The second
        // request is refused at once and does not join the first.
        var second = host.Service.LoadTexture("card");
        Assert.True(host.Service.IsDownloadingResource("card"));
        Assert.Equal((AssetsRequestStatusCode.AlreadyDownloading, true), (second.StatusCode, second.IsDone));
        host.RunUntil(() => first.IsDone);

        Assert.True(first.IsSuccessful, first.Error);
        Assert.Equal((16, 8, (byte)250), (first.LoadedTexture!.width, first.LoadedTexture.height, first.LoadedTexture.pixels[0]));
        // Only the last value is pinned, because the number of progress reports depends on timing.
        Assert.Equal(1f, progress[^1]);
        Assert.False(host.Service.IsDownloadingResource("card"));
        Assert.Equal(["AssetBundles/card/hd.meta", "AssetBundles/card/hd.png"], host.Files("AssetBundles"));
        Assert.True(host.Service.IsResourceUpToDate("card"));

        // Naming the variant reaches the same cached file as the default variant did, so the
        // server's count stays at one.
        var again = host.Service.LoadTexture("card", "hd");
        host.RunUntil(() => again.IsDone);
        Assert.True(again.IsSuccessful);
        Assert.Equal(1, server.Hits("/assets/card-hd.png"));
        Assert.Contains("Loading resource \"card\" variant \"hd\" from local cache...", host.Infos);
        // One download succeeded, and the later load counts as up to date. The refused duplicate
        // is not counted as a failed download.
        Assert.Equal((1, 0, 1), (host.Service.Stats.DownloadsSucceeded, host.Service.Stats.DownloadsFailed, host.Service.Stats.ResourcesUpToDate));
    }

    [Fact]
    public void A_bundle_loads_over_frames_gives_its_assets_by_name_and_is_found_in_memory_until_unloaded()
    {
        server.Answer("/assets/pack.zip", 200, Bundle());
        using var host = new AssetsHost(Node());

        var request = host.Service.LoadBundle("pack");
        host.RunUntil(() => request.IsDone);

        Assert.True(request.IsSuccessful, request.Error);
        var bundle = request.Bundle!;
        Assert.Equal("kitchen", bundle.name);
        Assert.Equal("Fresh snacks!", bundle.LoadAsset<string>("greeting"));
        Assert.Equal((8, 4), (bundle.LoadAsset<Texture2D>("sign")!.width, bundle.LoadAsset<Texture2D>("sign")!.height));
        Assert.Equal((4, 8000), (bundle.LoadAsset<AudioClip>("chime")!.samples, bundle.LoadAsset<AudioClip>("chime")!.frequency));
        Assert.Null(bundle.LoadAsset("missing"));

        // The loaded bundle is still in memory, so this request is complete on return and hands
        // out the same object, not a second copy.
        var fromMemory = host.Service.LoadBundle("pack");
        Assert.True(fromMemory.IsDone && fromMemory.IsSuccessful);
        Assert.Same(bundle, fromMemory.Bundle);
        Assert.Contains("Loading asset bundle \"kitchen\" from memory...", host.Infos);

        // Unloading removes the bundle from memory but leaves the cached file. The next load
        // therefore takes frames again and yields a new object, with no further hit on the server.
        bundle.Unload(true);
        var reloaded = host.Service.LoadBundle("pack");
        Assert.False(reloaded.IsDone);
        host.RunUntil(() => reloaded.IsDone);
        Assert.True(reloaded.IsSuccessful);
        Assert.NotSame(bundle, reloaded.Bundle);
        Assert.Equal(1, server.Hits("/assets/pack.zip"));
    }

    [Fact]
    public void Cancelling_a_download_ends_the_request_with_499_and_caches_nothing()
    {
        server.Drip("/assets/card-sd.png", [new byte[10], new byte[10]], TimeSpan.FromSeconds(3), 20, contentType: "image/png");
        using var host = new AssetsHost(Node());
        var request = host.Service.LoadTexture("card", "sd");
        int finished = 0;
        request.Finished += _ => finished++;
        // Waiting for the hit makes sure the transfer has reached the server, so the cancellation
        // meets an active download.
        host.RunUntil(() => server.Hits("/assets/card-sd.png") == 1);

        host.Service.CancelDownload("card", "sd");

        // The request must be completely finished when CancelDownload returns, and Finished must
        // have been raised exactly once.
        Assert.Equal((true, false, AssetsRequestStatusCode.ClientClosedRequest, "Client closed the request.", 1), (request.IsDone, request.IsSuccessful, request.StatusCode, request.Error, finished));
        host.RunUntil(() => Leftovers(host).Length == 0);
        Assert.Empty(host.Files("AssetBundles"));
    }

    /// <summary>
    /// The second value selects the address, the cached entry and the load method, so each fault
    /// runs against the kind of asset it is written for.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "404", "texture" }, { "500", "texture" }, { "stall", "texture" }, { "cut", "texture" }, { "drop", "bundle" }, { "corrupt png", "texture" }, { "bad manifest", "bundle" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_the_request_with_a_log_line_keeps_the_previous_version_and_leaves_nothing_partial(string fault, string kind)
    {
        string path = kind == "texture" ? "/assets/card-hd.png" : "/assets/pack.zip";
        string cacheBase = kind == "texture" ? "AssetBundles/card/hd" : "AssetBundles/pack";
        byte[] good = kind == "texture" ? Png(4, 4, 10) : Bundle();
        // The first five cases go wrong in the status or the transfer. The last two arrive whole
        // with status 200 and fail only when the content is opened, so a complete download alone
        // must not cost the cache its previous version.
        switch (fault)
        {
            case "404": server.Answer(path, 404, []); break;
            case "500": server.Answer(path, 500, "oops"u8.ToArray()); break;
            case "stall": server.Drip(path, [new byte[10]], TimeSpan.FromSeconds(5), 10); break;
            // The full length is announced but half the bytes are sent, so the shortfall can be
            // seen from the length; the "drop" case passes no length.
            case "cut": server.Drip(path, [good[..(good.Length / 2)]], TimeSpan.Zero, good.Length, closeEarly: true, contentType: "image/png"); break;
            case "drop": server.Drip(path, [good[..(good.Length / 2)]], TimeSpan.Zero, null, closeEarly: true); break;
            // The first 40 bytes keep the PNG signature and header intact, and the zeros after
            // them break the image data.
            case "corrupt png": server.Answer(path, 200, [.. good[..40], .. new byte[200]], "image/png"); break;
            // The archive itself stays readable, but its manifest points to a texture file that it
            // does not contain.
            case "bad manifest": server.Answer(path, 200, ReplaceManifest(good, "{\"name\": \"kitchen\", \"entries\": [{\"name\": \"sign\", \"kind\": \"texture\", \"file\": \"textures/missing.png\"}]}")); break;
        }
        // Version 2 is required while version 1 is planted below, which forces a download even
        // though a good copy exists.
        using var host = new AssetsHost(Node(required: 2, timeout: 1000));
        string extension = kind == "texture" ? ".png" : "";
        host.Cache(cacheBase, 1, good, extension, kind == "texture" ? "image/png" : null);
        host.Service.AddDefaultVariant("hd");
        var before = host.Files();

        IAssetRequest request = kind == "texture" ? host.Service.LoadTexture("card") : host.Service.LoadBundle("pack");
        host.RunUntil(() => request.IsDone);

        Assert.False(request.IsSuccessful);
        Assert.NotEqual(AssetsRequestStatusCode.Success, request.StatusCode);
        Assert.Contains(host.Errors, e => e.StartsWith("Asset request finished with an error", StringComparison.Ordinal));
        // The request can end before its partial files are gone, so the file list is compared only
        // after they disappear.
        host.RunUntil(() => Leftovers(host).Length == 0);
        Assert.Equal(before, host.Files());
        Assert.True(AssetsCache.IsCachedVersionUpToDate(cacheBase, 1));
        // Equal file names would not reveal overwritten content, so the bytes are compared too.
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(host.Data, cacheBase + extension)));
        Assert.Equal(1, host.Service.Stats.DownloadsFailed);
    }

    /// <summary>
    /// Swaps the manifest of a valid bundle and leaves its other entries alone. The bytes are
    /// written into an empty stream because one built over the array could not grow.
    /// </summary>
    private static byte[] ReplaceManifest(byte[] bundle, string manifest)
    {
        using var buffer = new MemoryStream();
        buffer.Write(bundle);
        // The archive writes its directory when disposed, so the block must close before ToArray
        // is called; leaveOpen keeps the buffer usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            zip.GetEntry(AssetBundleFormat.ManifestEntry)!.Delete();
            using var writer = new StreamWriter(zip.CreateEntry(AssetBundleFormat.ManifestEntry).Open());
            writer.Write(manifest);
        }
        return buffer.ToArray();
    }
}
