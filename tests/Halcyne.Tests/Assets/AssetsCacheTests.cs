/*
 * Tests how the assets cache names, describes, validates and cleans up its files. Most tests build
 * an AssetsHost over a small JSON catalogue, plant data and meta file pairs with Cache, then ask
 * the service or the static AssetsCache about them. Clean-up happens while the service starts, so
 * those tests create the host with start: false, plant their files first and call Start
 * afterwards. Refusals are checked through the result, the captured log lines and the files left
 * on disk.
 */
using Halcyne.Assets;

namespace Halcyne.Tests.Assets;

/// <summary>Cache layout, meta text, version checks, refused paths and the start-up clean-up, on the stepped clock.</summary>
public sealed class AssetsCacheTests
{
    /// <summary>
    /// Both card variants require version 2 and pack requires 1; the planted versions in the tests
    /// are chosen against these numbers. No test here serves the address, so expected successes
    /// must come from files already on disk.
    /// </summary>
    private const string Catalogue = """
        { "serverConfig": { "url": "http://127.0.0.1:9/assets" }, "resources": [
            { "identifier": "card", "variants": [
                { "identifier": "hd", "requiredVersion": 2, "serverRelativePath": "card-hd.png" },
                { "identifier": "sd", "requiredVersion": 2, "serverRelativePath": "card-sd.png" } ] },
            { "identifier": "pack", "defaultVariant": { "requiredVersion": 1, "serverRelativePath": "/bundles/pack.zip", "resourceName": "pack" } } ] }
        """;

    /// <summary>
    /// The extension and query are left out of the readable part, so "img.png?v=2" gives "img",
    /// while the number tells apart addresses that share a last segment. The exact numbers are
    /// pinned because a copy is found again by recomputing its name from the URL; a different hash
    /// would lose files cached by an earlier run.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/creatives/promo.mp4", "Temp/promo_1495621980")]
    [InlineData("https://cdn.example/page", "Temp/page_458636234")]
    [InlineData("https://cdn.example/a.b/img.png?v=2", "Temp/img_613785765")]
    public void Temporary_paths_come_from_the_last_segment_and_a_stable_hash(string url, string expected) =>
        Assert.Equal(expected, AssetsPaths.GetTemporaryBasePath(url));

    [Fact]
    public void Meta_files_are_written_in_the_framework_form_and_read_back()
    {
        var meta = new AssetMetadata { fileVersion = 3, mimeType = "video/mp4", fileExtension = ".mp4" };
        // Tabs, spacing and field order are part of the expected text; only the line ending may
        // vary by platform.
        Assert.Equal("{\n\t\"fileVersion\": 3,\n\t\"mimeType\": \"video/mp4\",\n\t\"fileExtension\": \".mp4\"\n}", meta.ToJson().Replace("\r\n", "\n"));
        Assert.Contains("\"mimeType\": null", new AssetMetadata().ToJson());
        // Parsing accepts another field order and loose spacing. A missing mimeType reads as null,
        // while an empty fileExtension stays an empty string, so the two cases remain distinct.
        var back = AssetMetadata.Parse("{ \"fileExtension\" : \"\" , \"fileVersion\":7 }")!;
        Assert.Equal((7u, (string?)null, ""), (back.fileVersion, back.mimeType, back.fileExtension));
        Assert.Null(AssetMetadata.Parse(""));
        // The version is unsigned, so -1 makes the whole text unreadable instead of wrapping to a
        // large number.
        Assert.Null(AssetMetadata.Parse("{\"fileVersion\": -1}"));
    }

    /// <summary>
    /// The required version matches the catalogue's 2 in each row. Cached 1 is stale, 2 is current
    /// without a warning, and 3 is still usable but logs that it is higher than required.
    /// </summary>
    [Theory]
    [InlineData(1u, 2u, false, false)]
    [InlineData(2u, 2u, true, false)]
    [InlineData(3u, 2u, true, true)]
    public void Versions_older_than_required_are_not_up_to_date_and_newer_ones_warn(uint cached, uint required, bool upToDate, bool warns)
    {
        using var host = new AssetsHost(Catalogue);
        host.Service.AddDefaultVariant("hd");
        host.Cache("AssetBundles/card/hd", cached, [1, 2, 3], ".png", "image/png");

        Assert.Equal(upToDate, host.Service.IsResourceUpToDate("card"));
        Assert.Equal(upToDate, AssetsCache.IsCachedVersionUpToDate("AssetBundles/card/hd", required));
        Assert.Equal(warns, host.Warnings.Any(w => w.Contains("version is higher than required", StringComparison.Ordinal)));
        Assert.Equal(Path.Combine(host.Data, "AssetBundles", "card", "hd.png"), host.Service.GetCachedResourcePath("card", "hd"));
    }

    [Fact]
    public void A_data_file_without_its_meta_file_or_the_reverse_is_not_cached_and_goes_at_start()
    {
        // The host must not start yet, because the start is what removes the broken entries
        // planted below.
        using var host = new AssetsHost(Catalogue, start: false);
        host.Cache("AssetBundles/card/hd", 2, [1], ".png");
        File.Delete(Path.Combine(host.Data, "AssetBundles/card/hd.meta"));
        host.Cache("AssetBundles/card/sd", 2, [1], ".png");
        File.Delete(Path.Combine(host.Data, "AssetBundles/card/sd.png"));
        // This is the one complete pair, with no extension on its data file, and it shows that the
        // clean-up spares valid entries.
        host.Cache("AssetBundles/pack", 1, [9]);
        File.WriteAllText(Path.Combine(host.Data, "AssetBundles/pack.1a2b3c4d.download"), "half");
        File.WriteAllText(Path.Combine(host.Data, "AssetBundles/pack.1a2b3c4d.download.0f0f0f0f.part"), "half");

        host.Start();

        Assert.False(host.Service.IsResourceUpToDate("card", "hd"));
        Assert.Equal(["AssetBundles/pack", "AssetBundles/pack.meta"], host.Files());
        Assert.Contains(host.Infos, l => l == "Removed unfinished download from the cache: AssetBundles/pack.1a2b3c4d.download");
    }

    [Fact]
    public void Start_removes_undefined_resources_and_temporary_files_past_their_retention()
    {
        // A fixed clock makes the file ages exact: 8 days is past the retention and 6 days is
        // within it.
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using var host = new AssetsHost(Catalogue, () => now.ToLocalTime(), start: false);
        host.Cache("AssetBundles/card/hd", 2, [1], ".png");
        host.Cache("AssetBundles/retired/old", 1, [1]);
        host.Cache("Temp/stale_1", 1, [1], ".mp4");
        host.Cache("Temp/fresh_2", 1, [1], ".mp4");
        // Access times are set after Cache, since writing the files stamps them with the machine's
        // real time, which has no relation to the fixed clock.
        File.SetLastAccessTimeUtc(Path.Combine(host.Data, "Temp/stale_1.mp4"), now.AddDays(-8));
        File.SetLastAccessTimeUtc(Path.Combine(host.Data, "Temp/fresh_2.mp4"), now.AddDays(-6));

        host.Start();

        Assert.Equal(["AssetBundles/card/hd.meta", "AssetBundles/card/hd.png", "Temp/fresh_2.meta", "Temp/fresh_2.mp4"], host.Files());
        Assert.Contains("Removed undefined assets resource from the cache: AssetBundles/retired/old", host.Infos);
        Assert.Contains("Removed unused assets temporary file from the cache: Temp/stale_1.mp4", host.Infos);
        // Temp itself stays even when its contents are cleaned, whereas the folder of a removed
        // resource goes with its files.
        Assert.True(Directory.Exists(Path.Combine(host.Data, "Temp")));
        Assert.False(Directory.Exists(Path.Combine(host.Data, "AssetBundles/retired")));
    }

    /// <summary>
    /// With no resources in the catalogue, both planted entries count as undefined, whether stored
    /// under a variant folder or directly.
    /// </summary>
    [Fact]
    public void An_empty_catalogue_clears_every_cached_resource()
    {
        using var host = new AssetsHost("{}", start: false);
        host.Cache("AssetBundles/a/x", 1, [1], ".png");
        host.Cache("AssetBundles/b", 1, [1]);
        host.Start();
        Assert.Empty(host.Files("AssetBundles"));
    }

    /// <summary>
    /// Percent-encoded dots and slashes, in either letter case, must be refused just like plain
    /// ones. Rooted paths, a drive prefix, a control character and an empty path are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles/../escape")]
    [InlineData("AssetBundles/%2e%2e/escape")]
    [InlineData("AssetBundles/%2E%2E%2Fescape")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x")]
    [InlineData("AssetBundles/a\u0001b")]
    [InlineData("..")]
    [InlineData("")]
    public void Paths_that_would_leave_the_cache_are_refused_with_an_error(string path)
    {
        // AssetsCache is called statically, but a running host is still needed to capture the
        // error line.
        using var host = new AssetsHost();
        Assert.False(AssetsCache.TryResolve(path, out _));
        Assert.Contains(host.Errors, e => e.StartsWith("Refused file path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("..", "x")]
    [InlineData("card", "../../../outside")]
    [InlineData("%2e%2e", "x")]
    [InlineData("c:", "x")]
    public void Configured_names_that_would_leave_the_cache_fail_the_request_and_write_nothing(string resource, string variant)
    {
        string node = "{ \"serverConfig\": { \"url\": \"http://127.0.0.1:9\" }, \"resources\": [ { \"identifier\": \"" + resource + "\", \"variants\": [ { \"identifier\": \"" + variant + "\", \"serverRelativePath\": \"x.png\" } ] } ] }";
        using var host = new AssetsHost(node);
        IAssetFileDownloadRequest? failed = null;

        // Both entry points are tried with the same bad name, because one reports through a
        // callback and the other through the returned request.
        host.Service.DownloadResource(resource, variant, null, null, f => failed = f);
        var texture = host.Service.LoadTexture(resource, variant);
        host.RunUntil(() => failed != null && texture.IsDone);

        Assert.Equal(AssetsRequestStatusCode.ResourceSaveFailed, failed!.StatusCode);
        Assert.False(texture.IsSuccessful);
        Assert.Contains(host.Errors, e => e.StartsWith("Refused file path", StringComparison.Ordinal));
        string root = Path.GetDirectoryName(host.Data)!;
        // The parent of the data folder is searched as well, so a file written beside the data
        // folder would be caught.
        Assert.DoesNotContain(Directory.GetFiles(root, "*", SearchOption.AllDirectories), f => !f.StartsWith(host.Data, StringComparison.Ordinal));
        // GetFullPath resolves the dots to the place a naive join would have written. For "card"
        // and "../../../outside" that is "outside" next to the data folder.
        string escaped = Path.GetFullPath(Path.Combine(host.Data, "AssetBundles", resource, variant));
        Assert.False(File.Exists(escaped) || File.Exists(escaped + ".png") || File.Exists(escaped + ".meta"));
    }

    [Fact]
    public void A_refused_temporary_url_fails_without_a_request()
    {
        using var host = new AssetsHost();
        var seen = new List<string>();
        // The failure callback receives null because no request was created. No frame is stepped
        // before the assertion, so the callbacks must run inside the call, with progress 1
        // reported before the failure.
        host.Service.DownloadTemporaryResource("http://127.0.0.1:9/%2e%2e%2fx", 1, p => seen.Add("progress " + p), _ => seen.Add("succeeded"), r => seen.Add("failed " + (r == null)));
        host.Service.DownloadTemporaryResource("", 1, null, null, r => seen.Add("failed " + (r == null)));
        host.Service.DownloadTemporaryResource("file:///etc/passwd", 1, null, null, r => seen.Add("failed " + (r == null)));
        Assert.Equal(["progress 1", "failed True", "failed True", "failed True"], seen);
        Assert.Contains("Invalid url ``.", host.Errors);
    }
}
