/// <summary>Loads level scenes for the levels controller.</summary>
public interface ILevelProvider
{
    int LevelsCount { get; }

    /// <summary>Raised with the build index once a requested level scene is loaded.</summary>
    event Action<int>? OnLevelLoaded;

    /// <summary>Starts loading the level scene of <paramref name="sceneIndex"/> and returns at once.</summary>
    void LoadLevel(int sceneIndex);
}
