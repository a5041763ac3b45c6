using System.Globalization;

namespace Snackwick.Outside.Native;

/// <summary>
/// The desktop native utilities: the country is the region of the operating system's locale (the
/// culture the process started with), written as its three-letter code, unless
/// <see cref="CountryOverride"/> names one. A locale without a region answers "".
/// </summary>
public sealed class NativeUtilities : INativeUtilities
{
    /// <summary>The plugin of the running engine (the desktop one unless a test put another in place).</summary>
#pragma warning disable CA1707, IDE1006 // the plugin's static accessor is called "instance"
    public static INativeUtilities instance => For(Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("no engine is running"));
#pragma warning restore CA1707, IDE1006

    public static INativeUtilities For(Snackwick.Engine.Engine engine) => StandIns.Get<INativeUtilities>(engine, _ => new NativeUtilities());

    /// <summary>A three-letter country code answered instead of the locale's region (a setting); empty for none.</summary>
    public string CountryOverride { get; set; } = StandInSettings.Shipped().Native.CountryOverride;

    /// <summary>The culture whose region is the device country; the process's culture by default.</summary>
    public CultureInfo Locale { get; set; } = CultureInfo.CurrentCulture;

    public string getISOCountry()
    {
        if (!string.IsNullOrWhiteSpace(CountryOverride)) return CountryOverride.Trim();
        return RegionOf(Locale);
    }

    /// <summary>The three-letter region code of <paramref name="culture"/>, or "" when it names no region.</summary>
    public static string RegionOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (string.IsNullOrEmpty(culture.Name)) return "";
        try
        {
            var region = new RegionInfo(culture.Name);
            var code = region.ThreeLetterISORegionName;
            return code.Length == 3 && code.All(char.IsAsciiLetter) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}
