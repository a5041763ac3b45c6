namespace Snackwick.Outside.Native;

/// <summary>The publisher's native utilities plugin, as far as the SDK calls it.</summary>
public interface INativeUtilities
{
    /// <summary>The device's country as a three-letter code (ISO 3166-1 alpha-3), or "" when unknown.</summary>
#pragma warning disable CA1707, IDE1006 // the plugin's own method name
    string getISOCountry();
#pragma warning restore CA1707, IDE1006
}
