namespace Snackwick.PublisherServer.Assets;

/// <summary>
/// The files the assets service can download, by their path under "/assets/". This table is the only way
/// a request path reaches content: a path not listed here is 404, whatever it holds. To serve another
/// file, add one line.
/// </summary>
public static class AssetCatalogue
{
    public const string Prefix = "/assets/";

    public static readonly IReadOnlyList<AssetFile> Files =
    [
        new("location-card/v1/hd.png", "image/png", () => LocationCardArt.Png(1, hd: true)),
        new("location-card/v1/sd.png", "image/png", () => LocationCardArt.Png(1, hd: false)),
        new("location-card/v2/hd.png", "image/png", () => LocationCardArt.Png(2, hd: true)),
        new("location-card/v2/sd.png", "image/png", () => LocationCardArt.Png(2, hd: false)),
        new("bundles/kitchen/v1/kitchen.zip", "application/zip", KitchenBundle.Zip),
        // Large and slow on purpose: progress, time-outs and cancellation have time to show.
        new("test/large-slow.bin", "application/octet-stream", () => TestPattern(4 * 1024 * 1024), BytesPerSecond: 1024 * 1024),
        // Damaged on purpose, for the clients' failure paths.
        new("test/corrupt.png", "image/png", () => [.. LocationCardArt.Png(1, hd: false).AsSpan(0, 64), .. TestPattern(512)]),
        new("test/bad-manifest.zip", "application/zip", KitchenBundle.BadManifest),
    ];

    private static readonly Dictionary<string, AssetFile> ByPath = Files.ToDictionary(f => f.Path, StringComparer.Ordinal);

    public static AssetFile? Find(string? path) => path is not null && ByPath.TryGetValue(path, out var f) ? f : null;

    /// <summary>Bytes that differ along the file, so a download that skipped or repeated a piece is caught.</summary>
    internal static byte[] TestPattern(int length)
    {
        var bytes = new byte[length];
        uint x = 2463534242;
        for (int i = 0; i < length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            bytes[i] = (byte)x;
        }
        return bytes;
    }
}

/// <summary>One downloadable file: its path under "/assets/", its exact Content-Type, how it is made, and an optional speed limit.</summary>
public sealed record AssetFile(string Path, string ContentType, Func<byte[]> Make, int BytesPerSecond = 0)
{
    private readonly Lazy<byte[]> content = new(Make);

    public byte[] Content => content.Value;
}
