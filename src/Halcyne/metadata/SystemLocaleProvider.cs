using System.Globalization;
using System.Runtime.CompilerServices;

namespace Halcyne.Metadata;

/// <summary>
/// The device's culture and region. The operating system's locale is read once per process: the first of
/// LC_ALL, LC_MESSAGES and LANG that is set, else the runtime's current culture; "C", "POSIX" or nothing
/// mean en-US. A value may be replaced for the running engine (tests, settings).
/// </summary>
public static class SystemLocaleProvider
{
    private static readonly Lazy<(CultureInfo Culture, RegionInfo Region)> fromSystem = new(() => Read(Environment.GetEnvironmentVariable));
    private static readonly ConditionalWeakTable<object, Overrides> byEngine = new();

    private sealed class Overrides
    {
        public CultureInfo? Culture;
        public RegionInfo? Region;
    }

    public static CultureInfo CultureInfo
    {
        get => Current()?.Culture ?? fromSystem.Value.Culture;
        set => Own().Culture = value;
    }

    public static RegionInfo RegionInfo
    {
        get => Current()?.Region ?? fromSystem.Value.Region;
        set => Own().Region = value;
    }

    private static Overrides? Current() =>
        Snackwick.Engine.Engine.Current is { } engine && byEngine.TryGetValue(engine, out var o) ? o : null;

    private static Overrides Own() =>
        byEngine.GetValue(Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("No engine runs."), static _ => new Overrides());

    /// <summary>Culture and region from the locale variables <paramref name="variable"/> reads.</summary>
    public static (CultureInfo Culture, RegionInfo Region) Read(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) { locale = value; break; }
        }
        if (locale == null)
        {
            var current = CultureInfo.CurrentCulture;
            return string.IsNullOrEmpty(current.Name) ? FromParts("en", "US") : FromCulture(current);
        }
        // "de_DE.UTF-8@euro": language, country, then encoding and modifier, which say nothing here.
        string bare = locale.Split('.', '@')[0].Trim();
        if (bare.Length == 0 || bare == "C" || bare == "POSIX") return FromParts("en", "US");
        var parts = bare.Split('_', '-');
        return FromParts(parts[0].ToLowerInvariant(), parts.Length > 1 ? parts[1].ToUpperInvariant() : string.Empty);
    }

    /// <summary>The culture of "language-country", else of the language alone; the region of the country, else the current one.</summary>
    public static (CultureInfo Culture, RegionInfo Region) FromParts(string language, string country)
    {
        CultureInfo culture = TryCulture(country.Length > 0 ? language + "-" + country : language)
            ?? TryCulture(language) ?? CultureInfo.CurrentCulture;
        RegionInfo region;
        try
        {
            region = country.Length > 0 ? new RegionInfo(country) : RegionOf(culture);
        }
        catch (ArgumentException)
        {
            region = RegionOf(culture);
        }
        return (culture, region);
    }

    private static (CultureInfo, RegionInfo) FromCulture(CultureInfo culture) => (culture, RegionOf(culture));

    private static RegionInfo RegionOf(CultureInfo culture)
    {
        try
        {
            return culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name) ? RegionInfo.CurrentRegion : new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            return RegionInfo.CurrentRegion;
        }
    }

    private static CultureInfo? TryCulture(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
            return culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
