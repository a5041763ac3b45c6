using System.Globalization;

namespace Snackwick.Engine;

/// <summary>
/// Keeps damaged files out of the way without ever overwriting an earlier one: each copy gets a
/// time-stamped name beside the original ("prefs.json.corrupt-20261223T201500123Z"), and only the newest
/// <see cref="Keep"/> copies stay; older ones are dropped with a log line.
/// </summary>
public static class AsideCopies
{
    /// <summary>How many moved-aside copies of one file are kept.</summary>
    public const int Keep = 5;

    /// <summary>The suffix that marks a moved-aside copy.</summary>
    public const string Marker = ".corrupt-";

    /// <summary>Moves <paramref name="path"/> to a fresh aside name; returns that name, or null with <paramref name="error"/> set.</summary>
    public static string? MoveAside(string path, DateTime utcNow, out string? error)
    {
        error = null;
        var aside = FreshName(path, utcNow);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        Trim(path);
        return aside;
    }

    /// <summary>Writes <paramref name="text"/> as a fresh aside copy named after <paramref name="path"/>; returns its name, or null with <paramref name="error"/> set.</summary>
    public static string? WriteAside(string path, string text, DateTime utcNow, out string? error)
    {
        error = null;
        var aside = FreshName(path, utcNow);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(aside, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        Trim(path);
        return aside;
    }

    private static string FreshName(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + Marker + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + Marker + stamp + "-" + n.ToString("D3", CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>The moved-aside copies of <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> List(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return [];
        var copies = Directory.GetFiles(folder, Path.GetFileName(path) + Marker + "*");
        // Time stamps sort as text; a "-N" tail of a same-millisecond copy sorts after its first.
        Array.Sort(copies, StringComparer.Ordinal);
        return copies;
    }

    private static void Trim(string path)
    {
        var copies = List(path);
        for (int i = 0; i < copies.Count - Keep; i++)
        {
            try
            {
                File.Delete(copies[i]);
                Debug.LogWarning($"Dropped the oldest moved-aside copy {copies[i]} (keeping the newest {Keep})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not drop the old moved-aside copy {copies[i]} ({e.Message})");
            }
        }
    }
}
