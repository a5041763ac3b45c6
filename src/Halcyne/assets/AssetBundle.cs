using Snackwick.Engine;

namespace Halcyne.Assets;

/// <summary>
/// A loaded archive of named assets (textures, texts, audio clips). Made by <see cref="AssetBundleLoader"/>
/// on the main thread; its assets stay valid until <see cref="Unload"/> with true. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, object> assets;
    private readonly Action<AssetBundle>? unloaded;

    internal AssetBundle(string name, Dictionary<string, object> assets, Action<AssetBundle>? unloaded)
    {
        this.name = name;
        this.assets = assets;
        this.unloaded = unloaded;
    }

    /// <summary>The bundle's name from its manifest; loaded bundles are found by it.</summary>
    public string name { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<string> GetAllAssetNames() => assets.Keys.ToArray();

    public bool Contains(string assetName) => !IsUnloaded && assets.ContainsKey(assetName);

    /// <summary>The asset of that name: a <see cref="Texture2D"/>, a text (string) or an <see cref="AudioClip"/>; none when missing.</summary>
    public object? LoadAsset(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (IsUnloaded) return null;
        return assets.GetValueOrDefault(assetName);
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName) as T;

    /// <summary>Frees the bundle; with <paramref name="unloadAllLoadedObjects"/> its assets are dropped too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects) assets.Clear();
        unloaded?.Invoke(this);
    }
}
