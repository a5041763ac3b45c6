using System.Globalization;
using System.Reflection;

namespace Halcyne.Config;

/// <summary>
/// The core configuration: the root <see cref="PropertyTree"/> plus weak caches of the node objects read
/// from it, so every reader of a key shares one live object that <see cref="Update"/> refreshes in place.
/// Main thread only.
/// </summary>
public class Config : PropertyTree
{
    private readonly Dictionary<PropertyTree, WeakReference<object>> nodesByTree = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, WeakReference<object>> defaultsByKey = new(StringComparer.Ordinal);

    public Config() { }

    /// <summary>A configuration holding a copy of <paramref name="tree"/>.</summary>
    public Config(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        base.Update(tree);
    }

    /// <summary>Only for <see cref="JsonConfigNode"/> types, whose key is their type name.</summary>
    public T? GetConfigNode<T>() where T : class
    {
        if (!typeof(JsonConfigNode).IsAssignableFrom(typeof(T)))
        {
            ConfigLog.Error(string.Format(CultureInfo.InvariantCulture, "Unable to retrieve config node key for config node of type '{0}'. Please provide config node explicitly for this type.", typeof(T).FullName));
            return null;
        }
        return GetDeserializedPropertyTree<T>(JsonConfigNode.GetKey(typeof(T)));
    }

    public T GetConfigNode<T>(string key) where T : class => GetDeserializedPropertyTree<T>(key);

    public T GetDeserializedPropertyTree<T>(string key) where T : class => (T)GetDeserializedPropertyTree(typeof(T), key);

    public object GetDeserializedPropertyTree(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Contains('/', StringComparison.Ordinal) && !CanResolvePath(key))
            ConfigLog.Warning(string.Format(CultureInfo.InvariantCulture, "Requested path {0} cannot be resolved in property tree ", key));

        var tree = GetPropertyTree(key);
        if (tree == null)
        {
            if (defaultsByKey.TryGetValue(key, out var weakDefault) && weakDefault.TryGetTarget(out var cachedDefault) && type.IsInstanceOfType(cachedDefault))
                return cachedDefault;
            ConfigLog.Info(string.Format(CultureInfo.InvariantCulture, "Could not find property tree data under {0}. Defaulting values!", key));
            var created = Activator.CreateInstance(type, nonPublic: true)!;
            defaultsByKey[key] = new WeakReference<object>(created);
            return created;
        }
        return GetDeserializedContainer(type, tree);
    }

    /// <summary>The shared node object of <paramref name="tree"/>, deserialised on first request.</summary>
    public object GetDeserializedContainer(Type type, PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(tree);
        if (nodesByTree.TryGetValue(tree, out var weak) && weak.TryGetTarget(out var cached))
        {
            if (type.IsInstanceOfType(cached)) return cached;
            ConfigLog.Error(string.Format(CultureInfo.InvariantCulture,
                "Requested property tree as type '{0}' is incompatible with instance cache (type '{1}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.",
                type.FullName, cached.GetType().FullName));
        }
        var node = DeserializePropertyTree(type, tree);
        nodesByTree[tree] = new WeakReference<object>(node);
        return node;
    }

    /// <summary>A fresh object read from <paramref name="tree"/>, not cached; on a read error, the type's defaults.</summary>
    public static object DeserializePropertyTree(Type type, PropertyTree tree)
    {
        try
        {
            return ConfigNodeSerializer.Deserialize(tree, type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or MissingMethodException or TargetInvocationException or FormatException)
        {
            ConfigLog.Error(string.Format(CultureInfo.InvariantCulture, "Json deserialization exception.\n{0}", e));
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
    }

    /// <summary>Merges the patch, then refreshes in place every live node object whose sub-tree it touched.</summary>
    public override void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        base.Update(patch);
        RefreshNodes(this, patch, isRoot: true);
    }

    private void RefreshNodes(PropertyTree live, PropertyTree patch, bool isRoot)
    {
        foreach (var (key, patchTree) in patch.PropertyTrees)
        {
            var liveTree = live.GetPropertyTree(key);
            if (liveTree == null) continue;
            object? node = null;
            if (nodesByTree.TryGetValue(liveTree, out var weak) && weak.TryGetTarget(out var cached)) node = cached;
            else if (isRoot && defaultsByKey.TryGetValue(key, out var weakDefault) && weakDefault.TryGetTarget(out var cachedDefault))
            {
                // A node read while its key was missing becomes the live node of the sub-tree the patch added.
                node = cachedDefault;
                defaultsByKey.Remove(key);
                nodesByTree[liveTree] = new WeakReference<object>(node);
            }
            if (node == null)
            {
                RefreshNodes(liveTree, patchTree, isRoot: false);
                continue;
            }
            ConfigNodeSerializer.ApplyPatch(node, patchTree, liveTree);
            (node as IConfigNodeExternalUpdateNotifier)?.NotifyUpdatedExternally();
        }
    }

    /// <summary>Forgets every cached node object.</summary>
    public void ResetCaches()
    {
        nodesByTree.Clear();
        defaultsByKey.Clear();
    }
}
