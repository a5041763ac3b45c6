/*
 * Runs the assets service against a publisher server started in the same process, so downloads,
 * caching and failures go over real HTTP. xUnit builds a new instance of the class per test case:
 * InitializeAsync starts a server on a fresh data directory, the test calls Host for a started
 * engine that points at it, and DisposeAsync stops the server. Requests are asynchronous, so a
 * test starts them and pumps the engine with RunUntil before it looks at results and cache files.
 * Faults have to be posted before the request they are meant to spoil.
 */
using System.Text;
using Halcyne.Assets;
using Halcyne.Tests.Fixtures;
using Snackwick.Engine;
using Snackwick.Outside.Publisher;
using Snackwick.PublisherServer;

namespace Halcyne.Tests.Assets;

/// <summary>The assets service against the publisher server in-process: its catalogue, versions, its fault switches and its large slow file.</summary>
[Collection(DownloadCollection.Name)]
public sealed class PublisherAssetsTests : IAsyncLifetime
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "assets-publisher-" + Guid.NewGuid().ToString("N")[..10]);
    private PublisherServer? server;

    // The inactivity limit: shorter than the large file's 4 s transfer, long enough for a first answer on a busy machine.
    private const string Node = """
        { "timeout": 3000, "serverConfig": { "url": "${publisher}/assets" }, "resources": [
            { "identifier": "locationCard", "variants": [
                { "identifier": "hd", "requiredVersion": 2, "serverRelativePath": "location-card/v2/hd.png" },
                { "identifier": "sd", "requiredVersion": 2, "serverRelativePath": "location-card/v2/sd.png" } ] },
            { "identifier": "kitchenBundle", "defaultVariant": { "resourceName": "kitchen", "requiredVersion": 1, "serverRelativePath": "bundles/kitchen/v1/kitchen.zip" } },
            { "identifier": "corrupt", "defaultVariant": { "requiredVersion": 2, "serverRelativePath": "test/corrupt.png" } },
            { "identifier": "badBundle", "defaultVariant": { "requiredVersion": 2, "serverRelativePath": "test/bad-manifest.zip" } },
            { "identifier": "large", "defaultVariant": { "requiredVersion": 1, "serverRelativePath": "test/large-slow.bin" } } ] }
        """;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(data);
        // Port 0 lets the operating system pick a free port, so the real address can be read from
        // BaseAddress after the start and cannot be written into the Node text.
        server = await PublisherServer.StartAsync(new PublisherServerOptions { DataDirectory = data, Port = 0, Creatives = CreativeMaking.OnDemand });
    }

    public async Task DisposeAsync()
    {
        // Stopping comes before deleting so the server no longer uses the directory. The null
        // check covers a start that failed, and a directory that is still locked is left behind
        // without failing the test.
        if (server != null) await server.StopAsync();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Creates the host unstarted, because the address behind the ${publisher} token in Node has to
    /// be set before the service starts. The caller owns the returned host and disposes it.
    /// </summary>
    private AssetsHost Host()
    {
        var host = new AssetsHost(Node, start: false);
        PublisherAddress.For(host.Engine).BaseUrl = server!.BaseAddress;
        host.Start();
        return host;
    }

    private async Task Faults(string json)
    {
        using var http = new HttpClient();
        using var answer = await http.PostAsync(server!.BaseAddress + "/admin/faults", new StringContent(json, Encoding.UTF8, "application/json"));
        // Without this check a rejected fault setting would leave the server healthy, and the test
        // would fail later for an unclear reason. The server's reply becomes the failure message.
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public void The_catalogue_serves_both_card_variants_and_the_kitchen_bundle()
    {
        using var host = Host();
        var hd = host.Service.LoadTexture("locationCard", "hd");
        var sd = host.Service.LoadTexture("locationCard", "sd");
        var bundle = host.Service.LoadBundle("kitchenBundle");
        host.RunUntil(() => hd.IsDone && sd.IsDone && bundle.IsDone);

        Assert.Equal((512, 288), (hd.LoadedTexture!.width, hd.LoadedTexture.height));
        Assert.Equal((256, 144), (sd.LoadedTexture!.width, sd.LoadedTexture.height));
        Assert.Equal("Fresh from the kitchen!", bundle.Bundle!.LoadAsset<string>("greeting"));
        Assert.Equal((64, 32), (bundle.Bundle.LoadAsset<Texture2D>("sign")!.width, bundle.Bundle.LoadAsset<Texture2D>("sign")!.height));
        Assert.NotNull(bundle.Bundle.LoadAsset<AudioClip>("chime"));
        // The exact list shows three contents with one .meta file apiece and nothing left over.
        // The bundle is stored without an extension, the textures with .png.
        Assert.Equal(["AssetBundles/kitchenBundle", "AssetBundles/kitchenBundle.meta", "AssetBundles/locationCard/hd.meta", "AssetBundles/locationCard/hd.png",
            "AssetBundles/locationCard/sd.meta", "AssetBundles/locationCard/sd.png"], host.Files("AssetBundles"));
        Assert.Contains("\"mimeType\": \"image/png\"", File.ReadAllText(Path.Combine(host.Data, "AssetBundles/locationCard/hd.meta")));
    }

    [Fact]
    public void A_higher_required_version_downloads_the_new_art_over_the_old()
    {
        using var host = Host();
        // Index 1 is the sd variant in Node. The test edits the service's own object, so the next
        // load sees the changed version and path.
        var variant = host.Service.FindResource("locationCard").variants[1];
        variant.requiredVersion = 1;
        variant.serverRelativePath = "location-card/v1/sd.png";
        var first = host.Service.LoadTexture("locationCard", "sd");
        host.RunUntil(() => first.IsDone);
        byte[] morning = first.LoadedTexture!.pixels;

        variant.requiredVersion = 2;
        variant.serverRelativePath = "location-card/v2/sd.png";
        Assert.False(host.Service.IsResourceUpToDate("locationCard", "sd"));
        var second = host.Service.LoadTexture("locationCard", "sd");
        host.RunUntil(() => second.IsDone);

        Assert.True(second.IsSuccessful);
        Assert.NotEqual(morning, second.LoadedTexture!.pixels);
        Assert.Equal(2u, AssetsCache.LoadFileMeta("AssetBundles/locationCard/sd.meta", Halcyne.Utility.TargetDirectory.PersistentDataPath)!.fileVersion);
        Assert.Equal(["AssetBundles/locationCard/sd.meta", "AssetBundles/locationCard/sd.png"], host.Files("AssetBundles/locationCard"));
    }

    /// <summary>
    /// Pairs of a fault setting and the resource to load under it. The last two rows post an empty
    /// setting: there the file served for the resource is what makes the request fail.
    /// </summary>
    public static TheoryData<string, string> Faulted => new()
    {
        { "{\"assets\": {\"status\": 404}}", "locationCard" },
        { "{\"assets\": {\"status\": 500}}", "locationCard" },
        { "{\"assets\": {\"stall\": 1}}", "locationCard" },
        { "{\"assets\": {\"drop\": 1}}", "kitchenBundle" },
        { "{\"assets\": {\"malformed\": 1}}", "locationCard" },
        { "{}", "corrupt" },
        { "{}", "badBundle" },
    };

    [Theory]
    [MemberData(nameof(Faulted))]
    public async Task Each_fault_fails_with_a_log_line_and_keeps_the_previous_version(string faults, string resource)
    {
        await Faults(faults);
        using var host = Host();
        // LoadTexture is called without a variant below, so hd has to be made the default for
        // locationCard.
        host.Service.AddDefaultVariant("hd");
        bool bundle = resource is "kitchenBundle" or "badBundle";
        byte[] previous = bundle ? AssetsDownloadTests.Bundle() : AssetsDownloadTests.Png(4, 4, 33);
        string cacheBase = resource == "locationCard" ? "AssetBundles/locationCard/hd" : "AssetBundles/" + resource;
        string extension = bundle ? "" : ".png";
        var variant = resource == "locationCard" ? host.Service.FindResource(resource).variants[0] : host.Service.FindResource(resource).defaultVariant;
        // Version 1 goes into the cache and version 2 is required, which forces a download.
        // kitchenBundle needs the raise: Node asks for version 1, which the cached copy would
        // otherwise satisfy.
        variant.requiredVersion = 2;
        host.Cache(cacheBase, 1, previous, extension, bundle ? null : "image/png");
        var before = host.Files();

        IAssetRequest request = bundle ? host.Service.LoadBundle(resource) : host.Service.LoadTexture(resource);
        host.RunUntil(() => request.IsDone);

        Assert.False(request.IsSuccessful);
        Assert.Contains(host.Errors, e => e.StartsWith("Asset request finished with an error", StringComparison.Ordinal));
        // Temporary files may still be on disk when the request reports done, so the engine runs
        // on until the file count is back to its old value; the next line then compares the names.
        host.RunUntil(() => host.Files().Length == before.Length);
        Assert.Equal(before, host.Files());
        Assert.Equal(previous, File.ReadAllBytes(Path.Combine(host.Data, cacheBase + extension)));
        Assert.True(AssetsCache.IsCachedVersionUpToDate(cacheBase, 1));
    }

    [Fact]
    public void A_temporary_url_with_the_publisher_token_keeps_its_cache_path_and_its_form_across_servers()
    {
        const string url = "${publisher}/assets/location-card/v1/sd.png";
        using var host = Host();
        IAssetFileDownloadRequest? done = null;
        host.Service.DownloadTemporaryResource(url, 1, null, r => done = r, r => Assert.Fail(r?.Error));
        host.RunUntil(() => done != null);

        Assert.Equal(url, done!.FileUrl);
        string basePath = AssetsPaths.GetTemporaryBasePath(url);
        Assert.Equal([basePath + ".meta", basePath + ".png"], host.Files("Temp"));
        Assert.Equal(Path.Combine(host.Data, basePath + ".png"), done.DestinationPath);

        // Another run's server sits on another port: the cached copy is still the one asked for.
        PublisherAddress.For(host.Engine).BaseUrl = "http://127.0.0.1:9";
        IAssetFileDownloadRequest? again = null;
        // The result is checked right after the call without running the engine, so a cached copy
        // has to be reported synchronously.
        host.Service.DownloadTemporaryResource(url, 1, null, r => again = r, null);
        Assert.Equal((url, done.DestinationPath), (again!.FileUrl, again.DestinationPath));
    }

    [Fact]
    public void The_large_slow_file_outlasts_an_inactivity_limit_shorter_than_its_transfer()
    {
        using var host = Host();
        var progress = new List<float>();
        IAssetFileDownloadRequest? done = null, failed = null;

        host.Service.DownloadResource("large", p => progress.Add(p), r => done = r, r => failed = r);
        host.RunUntil(() => done != null || failed != null, 30);

        Assert.Null(failed?.Error);
        Assert.Equal(4 * 1024 * 1024, new FileInfo(Path.Combine(host.Data, "AssetBundles/large")).Length);
        // A limit of 3000 ms on the whole transfer would cut off a file that takes about 4 s. More
        // than ten progress reports show that data kept arriving, which is what holds the
        // inactivity limit off.
        Assert.True(progress.Count > 10);
    }
}
