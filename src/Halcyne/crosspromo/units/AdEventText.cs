namespace Halcyne.CrossPromo;

/// <summary>Reading the texts the web-view plugin sends with its events.</summary>
public static class AdEventText
{
    /// <summary>"True" or "False" in any letter case, white space around allowed; anything else is false.</summary>
    public static bool ParseBool(string? data) => bool.TryParse(data?.Trim(), out var value) && value;
}
