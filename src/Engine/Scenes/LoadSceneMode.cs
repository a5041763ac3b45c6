namespace Snackwick.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene, then load and activate the new one.</summary>
    Single,
    /// <summary>Load beside the loaded scenes; the active scene stays.</summary>
    Additive,
}
