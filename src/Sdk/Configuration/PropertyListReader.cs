using System.Globalization;
using System.Xml;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// Reads the XML form of a property list: dictionaries (ordered by their keys as written), strings,
/// integers (64-bit), reals, true/false, arrays, base-64 data and ISO-8601 dates. An element of any other
/// kind, or one whose text does not parse, is logged and skipped (inside a dictionary with its key).
/// External entities and DTDs are never resolved.
/// </summary>
public static class PropertyListReader
{
    /// <summary>The root dictionary of <paramref name="xml"/>; null when the text is not a property list or its root is not a dictionary.</summary>
    public static Dictionary<string, object?>? ReadDictionary(string xml)
    {
        var root = Read(xml, out var problem);
        if (root is Dictionary<string, object?> dict) return dict;
        Debug.LogWarning("Kestro :: local configuration root is not a dictionary" + (problem is null ? "" : ": " + problem));
        return null;
    }

    /// <summary>The root value of <paramref name="xml"/>, or null with <paramref name="problem"/> saying why.</summary>
    public static object? Read(string xml, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(xml);
        problem = null;
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            });
            document.Load(reader);
        }
        catch (XmlException e)
        {
            problem = e.Message;
            return null;
        }
        var plist = document.DocumentElement;
        if (plist is null || plist.Name != "plist")
        {
            problem = "no plist element";
            return null;
        }
        var first = Elements(plist).FirstOrDefault();
        if (first is null)
        {
            problem = "empty plist";
            return null;
        }
        return TryValue(first, out var value) ? value : null;
    }

    private static IEnumerable<XmlElement> Elements(XmlNode node) => node.ChildNodes.OfType<XmlElement>();

    private static bool TryValue(XmlElement e, out object? value)
    {
        value = null;
        string text = e.InnerText;
        switch (e.Name)
        {
            case "dict": value = ReadDict(e); return true;
            case "array": value = ReadArray(e); return true;
            case "string": value = text; return true;
            case "true": value = true; return true;
            case "false": value = false; return true;
            case "integer":
                if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
                break;
            case "real":
                if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { value = d; return true; }
                break;
            case "data":
                try { value = Convert.FromBase64String(string.Concat(text.Where(c => !char.IsWhiteSpace(c)))); return true; }
                catch (FormatException) { }
                break;
            case "date":
                if (DateTime.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)) { value = t; return true; }
                break;
        }
        Debug.LogWarning("Kestro :: property list: skipped <" + e.Name + "> \"" + Clip(text) + "\"");
        return false;
    }

    private static Dictionary<string, object?> ReadDict(XmlElement e)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        string? key = null;
        foreach (var child in Elements(e))
        {
            if (child.Name == "key")
            {
                if (key is not null) Debug.LogWarning("Kestro :: property list: key \"" + Clip(key) + "\" has no value");
                key = child.InnerText;
                continue;
            }
            if (key is null)
            {
                Debug.LogWarning("Kestro :: property list: skipped <" + child.Name + "> without a key");
                continue;
            }
            if (TryValue(child, out var value)) dict[key] = value;
            key = null;
        }
        if (key is not null) Debug.LogWarning("Kestro :: property list: key \"" + Clip(key) + "\" has no value");
        return dict;
    }

    private static List<object?> ReadArray(XmlElement e)
    {
        var list = new List<object?>();
        foreach (var child in Elements(e))
            if (TryValue(child, out var value)) list.Add(value);
        return list;
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
