using System.IO.Compression;
using StbImageSharp;

namespace Halcyne.Assets;

/// <summary>
/// Checks a downloaded file before it enters the cache; each check throws <see cref="InvalidDataException"/>
/// to refuse the file. Runs on worker threads and touches nothing but the file.
/// </summary>
public static class AssetContentCheck
{
    /// <summary>By the file's first bytes: images must decode, bundles must have a sound manifest; other files pass.</summary>
    public static object? Check(string path)
    {
        Span<byte> head = stackalloc byte[4];
        int n;
        using (var stream = File.OpenRead(path)) n = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        if (n >= 4 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G') return Image(path);
        if (n >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF) return Image(path);
        if (n >= 4 && head[0] == (byte)'P' && head[1] == (byte)'K' && head[2] == 3 && head[3] == 4) return Bundle(path);
        return null;
    }

    /// <summary>The file decoded as a PNG or JPEG image (RGBA).</summary>
    public static object? Image(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or EndOfStreamException)
        {
            throw new InvalidDataException("the image does not decode (" + e.Message + ").", e);
        }
    }

    /// <summary>The file read as a bundle archive: a manifest naming files the archive holds.</summary>
    public static object? Bundle(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            AssetBundleFormat.ReadManifest(zip);
            return null;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("the bundle is not sound: " + e.Message, e);
        }
    }
}
