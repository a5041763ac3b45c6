/// <summary>Choices the app makes about the built-in content.</summary>
public sealed class ContentOptions
{
    /// <summary>The scene fader the main scene uses.</summary>
    public string Fader { get; init; } = FaderContent.DefaultFader;

    /// <summary>The economy's tuning (the shipped one unless a balancing run brings its own).</summary>
    public Tuning Tuning { get; init; } = new();
}
