/// <summary>The eight scene faders, built in code, chosen by name.</summary>
public static partial class FaderContent
{
    public const string DefaultFader = "Circle";

    /// <summary>The names the app's --fader accepts.</summary>
    public static readonly string[] Names = ["BlackScreen", "Circle", "Cloud", "LogosScale", "RandomSquare", "UpToDown", "Wave", "WaveSquare"];

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;
}
