/*
 * Defines the fixed set of pictures and videos made for each promoted app. CreativeStudio pairs
 * every entry with every app and builds the ffmpeg arguments from its size, length, content type
 * and look.
 */
namespace Snackwick.PublisherServer.Creatives;

/// <summary>One creative every promoted app has, by its file name in "/creatives/{app}/{file}".</summary>
/// <param name="Size">Picture size "WxH".</param>
/// <param name="Seconds">Length of a video; 0 for a still picture.</param>
public sealed record CreativeFile(string Name, string ContentType, string Size, int Seconds, CreativeLook Look)
{
    public bool IsVideo => Seconds > 0;

    /// <summary>
    /// Names must be unique, as they are also the cache file names; an entry changed under the same
    /// name keeps its cached file until CreativeStudio.Generation changes.
    /// </summary>
    public static readonly IReadOnlyList<CreativeFile> All =
    [
        new("icon.png", "image/png", "256x256", 0, CreativeLook.Icon),
        new("banner-standard.png", "image/png", "320x50", 0, CreativeLook.Banner),
        new("banner-ipad.png", "image/png", "728x90", 0, CreativeLook.Banner),
        new("interstitial.mp4", "video/mp4", "360x640", 5, CreativeLook.Portrait),
        new("interstitial.webm", "video/webm", "360x640", 5, CreativeLook.Portrait),
        new("rewarded.mp4", "video/mp4", "360x640", 8, CreativeLook.Portrait),
        new("rewarded.webm", "video/webm", "360x640", 8, CreativeLook.Portrait),
        new("square.mp4", "video/mp4", "256x256", 4, CreativeLook.Square),
        new("square.webm", "video/webm", "256x256", 4, CreativeLook.Square),
    ];

    public static CreativeFile? ByName(string? name) => All.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.Ordinal));
}

/// <summary>
/// CreativeStudio.Texts handles Portrait in its default case, so a new value gets the portrait
/// texts until it has its own.
/// </summary>
public enum CreativeLook { Icon, Banner, Portrait, Square }
