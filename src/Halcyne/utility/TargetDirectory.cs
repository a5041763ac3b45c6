namespace Halcyne.Utility;

/// <summary>The folder a relative file path is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>The path is already absolute.</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    /// <summary>The temporary cache folder.</summary>
    Cache = 3,
    /// <summary>Files packaged with the application; read-only.</summary>
    StreamingAssets = 4,
}
