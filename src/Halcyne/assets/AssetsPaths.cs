using System.Globalization;

namespace Halcyne.Assets;

/// <summary>
/// Cache paths, relative to the persistent data folder with "/" separators: configured resources under
/// "AssetBundles/{resource}[/{variant}]", temporary resources under "Temp/{name}_{hash of the url}".
/// These are texts only; <see cref="AssetsCache"/> checks each one stays inside the folder before use.
/// </summary>
public static class AssetsPaths
{
    public const string BundlesDirectory = "AssetBundles";
    public const string TemporaryDirectory = "Temp";
    public const string MetaExtension = ".meta";

    /// <summary>The server address joined to a relative path with exactly one "/" between them.</summary>
    public static string CombineUri(string baseUri, string relativeUri)
    {
        ArgumentNullException.ThrowIfNull(relativeUri);
        if (string.IsNullOrEmpty(baseUri)) throw new ArgumentException("Server url cannot be empty.", nameof(baseUri));
        return baseUri.TrimEnd('/') + "/" + relativeUri.TrimStart('/');
    }

    /// <summary>"AssetBundles" joined to <paramref name="relativePath"/> without its leading separators (the older layout).</summary>
    public static string GetFilePathInCache(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        return BundlesDirectory + "/" + relativePath.TrimStart('/', '\\');
    }

    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        string path = BundlesDirectory + "/" + resource.identifier;
        return string.IsNullOrEmpty(variant.identifier) ? path : path + "/" + variant.identifier;
    }

    /// <summary>"Temp/{N}_{H}": N the url's last segment cut before its last ".", H the url's stable hash without sign.</summary>
    public static string GetTemporaryBasePath(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string name = url[(url.LastIndexOf('/') + 1)..];
        int dot = name.LastIndexOf('.');
        if (dot >= 0) name = name[..dot];
        int hash = GetStableHash(url);
        // Negation keeps int.MinValue negative, and so its text keeps the sign.
        int magnitude = hash < 0 ? unchecked(-hash) : hash;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}_{3}", TemporaryDirectory, "/", name, magnitude);
    }

    /// <summary>The temporary base path, plus the cached extension when its meta file says one.</summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        string basePath = GetTemporaryBasePath(url);
        metadata = AssetsCache.LoadFileMeta(basePath + MetaExtension, Utility.TargetDirectory.PersistentDataPath);
        return metadata == null ? basePath : basePath + metadata.fileExtension;
    }

    /// <summary>
    /// A string hash that is the same in every run (paths persist): two accumulators over the even and odd
    /// UTF-16 units up to the first zero unit, combined with wrap-around.
    /// </summary>
    public static int GetStableHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (int i = 0; i < text.Length && text[i] != '\0'; i++)
            {
                if ((i & 1) == 0) h1 = (h1 * 33) ^ text[i];
                else h2 = (h2 * 33) ^ text[i];
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>The extension of a Content-Type value (exact match), or empty.</summary>
    public static string ExtensionForContentType(string? contentType) => contentType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => string.Empty,
    };
}
