using Halcyne.Utility;

namespace Halcyne;

public static partial class ConfigTools
{
    /// <summary>
    /// Merges a remote patch (a JSON text shaped like the configuration) over the running configuration.
    /// A permanent patch is stored with its counter-patch and re-applied at every start until the shipped
    /// configuration changes; a later patch first undoes the previous one through that counter-patch.
    /// </summary>
    public static void ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        string id = CryptographyUtility.MD5(patchText);
        bool hasStoredPatch = FileUtility.FileExists(LastPatchFileName, TargetDirectory.PersistentDataPath);
        string lastId = Prefs.GetPref(LastPatchIdKey, string.Empty);
        if (lastId.Length > 0 && lastId == id && hasStoredPatch)
        {
            Log.Info("New patch is identical to currently applied one");
            return;
        }

        PropertyTree patch;
        try
        {
            patch = PropertyTreeJson.Parse(patchText);
        }
        catch (FormatException e)
        {
            Log.ErrorFormat("Unable to apply patch. Invalid json format. Details in exception:\n{0}", e.Message);
            return;
        }

        var config = LoadConfig();
        if (hasStoredPatch && Prefs.GetPref(PatchedConfigHashKey, string.Empty) == ConfigHash.HashValue)
        {
            var counterText = FileUtility.ReadTextFile(LastCounterPatchFileName, TargetDirectory.PersistentDataPath);
            PropertyTree? counter = null;
            if (!string.IsNullOrEmpty(counterText))
            {
                try
                {
                    counter = PropertyTreeJson.Parse(counterText);
                }
                catch (FormatException)
                {
                    counter = null;
                }
            }
            // A damaged counter-patch must not block every later patch: it is rebuilt (or, when even the
            // stored patch is unreadable, both are dropped and this patch applies as a first one).
            counter ??= RebuildCounterPatch();
            if (counter == null)
            {
                if (permanent) Save(patchText, id, ThreeWayMerge(patch, config, config));
                config.Update(patch);
                return;
            }
            if (permanent) Save(patchText, id, ThreeWayMerge(patch, counter, config));
            // Where the previous patch turned a value into a sub-tree, the counter-patch holds the value; a plain
            // update keeps a sub-tree against a value, so those sub-trees are first cleared with "null".
            var cleared = TreesToClear(counter, config);
            if (cleared.PropertyTrees.Any() || cleared.Properties.Any()) config.Update(cleared);
            counter.Update(patch);
            config.Update(counter);
            return;
        }

        if (permanent) Save(patchText, id, ThreeWayMerge(patch, config, config));
        config.Update(patch);
    }

    private static void Save(string patchText, string id, PropertyTree counterPatch)
    {
        // The identifiers are stored only once both files are whole, so they never point at a cut file.
        if (!WritePatchFiles(patchText, PropertyTreeJson.ToJson(counterPatch))) return;
        Prefs.SetPref(LastPatchIdKey, id);
        Prefs.SetPref(PatchedConfigHashKey, ConfigHash.HashValue);
        Prefs.SavePrefs();
    }

    /// <summary>A patch of "null" for every key where <paramref name="counter"/> holds a value and <paramref name="live"/> a sub-tree.</summary>
    private static PropertyTree TreesToClear(PropertyTree counter, PropertyTree live)
    {
        var result = new PropertyTree(counter.IsSequential);
        foreach (var (key, _) in counter.Properties)
            if (live.GetPropertyTree(key) != null) result.AddProperty(key, "null", JsonObjectType.Null);
        foreach (var (key, counterTree) in counter.PropertyTrees)
        {
            if (live.GetPropertyTree(key) is not { } liveTree) continue;
            var inner = TreesToClear(counterTree, liveTree);
            if (inner.PropertyTrees.Any() || inner.Properties.Any()) result.AddPropertyTree(key, inner);
        }
        return result;
    }

    /// <summary>
    /// The counter-patch of <paramref name="source"/>: exactly its keys, each holding the value of
    /// <paramref name="first"/>, else of <paramref name="second"/>, else "null". A value in
    /// <paramref name="first"/> (the older counter-patch) wins over a sub-tree of <paramref name="second"/>:
    /// it is what the key held before any patch.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree source, PropertyTree? first, PropertyTree? second)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new PropertyTree(source.IsSequential);
        foreach (var (key, sourceTree) in source.PropertyTrees)
        {
            var firstTree = first?.GetPropertyTree(key);
            if (firstTree == null && first?.GetProperty(key) is { } before)
            {
                result.AddProperty(key, before.Value, before.Kind);
                continue;
            }
            var secondTree = second?.GetPropertyTree(key);
            if (firstTree == null && secondTree == null)
            {
                // The key holds a value, or nothing, in the older configuration: restore that.
                var old = first?.GetProperty(key) ?? second?.GetProperty(key);
                if (old != null) result.AddProperty(key, old.Value, old.Kind);
                else result.AddProperty(key, "null", JsonObjectType.Null);
                continue;
            }
            result.AddPropertyTree(key, ThreeWayMerge(sourceTree, firstTree, secondTree));
        }
        foreach (var (key, _) in source.Properties)
        {
            var old = first?.GetProperty(key) ?? second?.GetProperty(key);
            if (old != null) { result.AddProperty(key, old.Value, old.Kind); continue; }
            var oldTree = first?.GetPropertyTree(key) ?? second?.GetPropertyTree(key);
            if (oldTree != null) result.AddPropertyTree(key, oldTree.Clone());
            else result.AddProperty(key, "null", JsonObjectType.Null);
        }
        return result;
    }
}
