namespace Mossfern.SceneFaders;

/// <summary>A full-screen cover that can be played in and out, or set at once.</summary>
public interface ISceneFaderAnimation
{
    /// <summary>Plays the cover animation; <paramref name="callback"/> runs once the screen is covered.</summary>
    void Show(Action? callback);

    /// <summary>Plays the uncover animation; <paramref name="callback"/> runs once it has finished.</summary>
    void Hide(Action? callback);

    /// <summary>Covers at once, without animation or callback.</summary>
    void ShowImmediately();

    /// <summary>Uncovers at once, without animation or callback.</summary>
    void HideImmediately();
}
