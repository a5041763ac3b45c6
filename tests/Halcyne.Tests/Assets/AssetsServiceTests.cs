/*
 * Tests the service's decisions that need no server: finding resources and variants, building
 * remote addresses, choosing between packaged and cached copies, and reporting refusals. Tests
 * that load plant a file in the streaming or data folder, start a request and step the host until
 * it is done. The log line for each source shows which copy was used. The last tests check request
 * completion and status codes directly, without loading anything.
 */
using Halcyne.Assets;

namespace Halcyne.Tests.Assets;

/// <summary>Lookups, default variants, packaged copies, the older cache layout and the refusals of the service, without a network.</summary>
public sealed class AssetsServiceTests
{
    /// <summary>
    /// The slashes differ on purpose between server addresses and paths, and sd has its own server.
    /// The packaged hd copy is version 3 against a required 2, while pack leaves its required
    /// version out.
    /// </summary>
    private const string Catalogue = """
        { "serverConfig": { "url": "http://127.0.0.1:9/assets/" }, "resources": [
            { "identifier": "card", "variants": [
                { "identifier": "hd", "requiredVersion": 2, "serverRelativePath": "/art/card-hd.png", "streamingAssetsPath": "art/card-hd.png", "versionInStreamingAssets": 3 },
                { "identifier": "sd", "requiredVersion": 2, "serverRelativePath": "art/card-sd.png", "customServerConfig": { "url": "http://127.0.0.1:9/other" } } ] },
            { "identifier": "pack", "defaultVariant": { "serverRelativePath": "pack.zip", "resourceName": "pack" } },
            { "identifier": "nowhere", "defaultVariant": { "serverRelativePath": "x.png" }, "variants": [] } ] }
        """;

    /// <summary>
    /// The red value marks the picture, so a test can tell from the first pixel byte that its own
    /// file was loaded.
    /// </summary>
    private static byte[] Png(byte r) => PngEncoder.Paint(4, 2, (_, _) => (r, 20, 30, 255));

    [Fact]
    public void Lookup_errors_carry_their_texts()
    {
        using var host = new AssetsHost(Catalogue);
        var s = host.Service;
        Assert.Same(s, Halcyne.Core.Assets);
        Assert.Equal("Could not find resource named \"ghost\" in Assets config.", Assert.Throws<ArgumentException>(() => s.IsResourceUpToDate("ghost")).Message);
        // No default variant has been added yet, so a call without a variant name cannot choose
        // between hd and sd and throws.
        Assert.Equal("Resource with identifier \"card\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.",
            Assert.Throws<ArgumentException>(() => s.LoadTexture("card")).Message);
        Assert.Equal("Variant with identifier \"xl\" does not exist in \"card\" resource.", Assert.Throws<ArgumentException>(() => s.IsDownloadingResource("card", "xl")).Message);

        // Once sd is a default, the same kind of call resolves to it and answers false or null for
        // a missing copy instead of throwing.
        s.AddDefaultVariant("sd");
        Assert.Equal(["sd"], s.GetDefaultVariants());
        Assert.False(s.IsResourceUpToDate("card"));
        Assert.Null(s.GetCurrentDownloadRequest("card"));
    }

    [Fact]
    public void Remote_addresses_join_with_one_slash_and_prefer_the_variant_server()
    {
        using var host = new AssetsHost(Catalogue);
        var card = host.Service.FindResource("card");
        // The server address ends with a slash and the path begins with one, yet a single slash
        // remains. In the sd case below neither has one, so it is inserted.
        Assert.Equal("http://127.0.0.1:9/assets/art/card-hd.png", host.Service.RemoteAddress(card.variants[0]));
        Assert.Equal("http://127.0.0.1:9/other/art/card-sd.png", host.Service.RemoteAddress(card.variants[1]));
        Assert.Equal("Server url cannot be empty.", Assert.Throws<ArgumentException>(() => AssetsService.RemoteAddress(new AssetsServerConfig(), card.variants[0])).Message);
    }

    [Fact]
    public void A_packaged_copy_newer_than_required_loads_with_a_warning()
    {
        using var host = new AssetsHost(Catalogue);
        Directory.CreateDirectory(Path.Combine(host.Streaming, "art"));
        File.WriteAllBytes(Path.Combine(host.Streaming, "art", "card-hd.png"), Png(200));
        host.Service.AddDefaultVariant("hd");
        // Nothing is cached, so this answer rests on the packaged version 3 meeting the required
        // 2.
        Assert.True(host.Service.IsResourceUpToDate("card"));

        var request = host.Service.LoadTexture("card");
        host.RunUntil(() => request.IsDone);

        Assert.True(request.IsSuccessful);
        Assert.Equal((4, 2, (byte)200), (request.LoadedTexture!.width, request.LoadedTexture.height, request.LoadedTexture.pixels[0]));
        Assert.Contains("Resource \"card\" variant \"hd\" version in streaming assets is higher than required. It can cause unexpected error in future updates.", host.Warnings);
        Assert.Contains("Loading resource \"card\" variant \"hd\" from streaming assets...", host.Infos);
        // The packaged copy is read in place; loading it must not create a cached duplicate.
        Assert.Empty(host.Files("AssetBundles"));
    }

    /// <summary>
    /// The older layout stored a file under its server path, here "art/card-sd.png", while the
    /// current one uses resource and variant names. Loading moves the pair first, then reads it
    /// from the cache as usual.
    /// </summary>
    [Fact]
    public void A_copy_in_the_older_layout_moves_to_the_variant_path_with_its_meta_file()
    {
        using var host = new AssetsHost(Catalogue);
        // The file name is passed whole as the base path, so the meta file is "card-sd.png.meta"
        // and records an empty extension. That is why the moved data file is plain "sd", without
        // ".png".
        host.Cache("AssetBundles/art/card-sd.png", 2, Png(90));

        var request = host.Service.LoadTexture("card", "sd");
        host.RunUntil(() => request.IsDone);

        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal((byte)90, request.LoadedTexture!.pixels[0]);
        Assert.Equal(["AssetBundles/card/sd", "AssetBundles/card/sd.meta"], host.Files("AssetBundles"));
        Assert.Contains("Moving resource \"card\" variant \"sd\" to the new path...", host.Infos);
        Assert.Contains("Loading resource \"card\" variant \"sd\" from local cache...", host.Infos);
    }

    [Fact]
    public void A_cached_file_that_does_not_decode_fails_with_the_texture_error()
    {
        using var host = new AssetsHost(Catalogue);
        // Thirty bytes hold the PNG signature and header fields but no image data. The version is
        // current, so the file is accepted from the cache and the failure comes from decoding.
        host.Cache("AssetBundles/card/sd", 2, [.. Png(1)[..30], 1, 2, 3], ".png");

        var request = host.Service.LoadTexture("card", "sd");
        host.RunUntil(() => request.IsDone);

        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed, "Requested texture cannot be loaded. Make sure it is encoded as jpg or png."),
            (request.IsSuccessful, request.StatusCode, request.Error));
        Assert.Null(request.LoadedTexture);
        Assert.Contains(host.Errors, e => e.StartsWith("Texture does not decode", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two planted bytes are not a usable bundle, yet the call succeeds: DownloadResource goes
    /// by the version and does not open the content. Both callbacks run before it returns, progress
    /// first, and the location is relative to the data folder.
    /// </summary>
    [Fact]
    public void An_up_to_date_resource_downloads_nothing_and_reports_success_at_once()
    {
        using var host = new AssetsHost(Catalogue);
        host.Cache("AssetBundles/pack", 1, [1, 2]);
        var seen = new List<string>();

        var request = host.Service.DownloadResource("pack", p => seen.Add("progress " + p), r => seen.Add("succeeded " + r.DownloadedFileLocation), _ => seen.Add("failed"));

        Assert.Equal(["progress 1", "succeeded AssetBundles/pack"], seen);
        Assert.True(request!.IsDone);
        Assert.Equal(AssetsRequestStatusCode.Success, request.StatusCode);
    }

    [Fact]
    public void Cancelling_without_a_download_and_an_idle_request_only_warn()
    {
        using var host = new AssetsHost(Catalogue);
        host.Service.CancelDownload("pack");
        host.Service.CancelDownload("card", "hd");
        // A request that was never started has no download to stop, so cancelling it warns and
        // does not throw.
        new TextureRequest().CancelDownload();
        Assert.Equal([
            "There is no asset download request being active for the resource: pack.",
            "There is no asset download request being active for the resource: card with variant hd.",
            "Cannot cancel request which is currently not downloading file."], host.Warnings);
    }

    [Fact]
    public void Request_finishes_log_each_time_and_fill_in_an_unknown_error()
    {
        using var host = new AssetsHost();
        var request = new TextureRequest();
        int finished = 0;
        request.Finished += _ => finished++;
        // Finish does not guard against a second call: Finished is raised both times. The error
        // text filled in by the first, failed call stays after the successful one.
        request.Finish(false);
        request.Finish(true);
        Assert.Equal((2, 1f, "Unknown texture request error."), (finished, request.Progress, request.Error));
        Assert.Contains("Asset request finished with an unknown error.", host.Errors);
        Assert.Contains("Asset request has been completed.", host.Infos);
    }

    [Fact]
    public void Status_codes_convert_and_describe()
    {
        // Codes without a counterpart of their own fall back to a general one: 2, 103 and the
        // unknown 7 become 1, and 102 becomes 100. The others pass through unchanged.
        int[] transfer = [0, 1, 2, 100, 101, 102, 103, 400, 401, 500, 7];
        Assert.Equal([0, 1, 1, 100, 101, 100, 1, 400, 401, 500, 1], transfer.Select(AssetsRequestStatusCode.FromDownloaderCode));
        Assert.Equal("Already downloading the assets resource by another request.", AssetsRequestStatusCode.GetDescription(402));
        // A code with no text gives null, so callers must be ready for a missing description.
        Assert.Null(AssetsRequestStatusCode.GetDescription(3));
    }
}
