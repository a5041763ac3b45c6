namespace Halcyne;

/// <summary>
/// A tree of string properties and sub-trees, the shape of the core configuration. Keys are exact; a key
/// holding "/" that is not found whole is read as a path. Main thread only.
/// </summary>
public partial class PropertyTree
{
    private readonly Dictionary<string, SmartProperty<string>> properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PropertyTree> trees = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public PropertyTree(bool isSequential = false)
    {
        IsSequential = isSequential;
    }

    /// <summary>Raised after a change of this tree's content.</summary>
    public event Action? ObjectChanged;

    /// <summary>The tree came from a JSON array; its keys are the indices "0", "1", ...</summary>
    public bool IsSequential { get; set; }

    /// <summary>Keys of properties and sub-trees, in order of addition.</summary>
    public IReadOnlyList<string> Keys => order;

    public int Count => order.Count;

    public IEnumerable<KeyValuePair<string, SmartProperty<string>>> Properties
    {
        get { foreach (var k in order) if (properties.TryGetValue(k, out var p)) yield return new(k, p); }
    }

    public IEnumerable<KeyValuePair<string, PropertyTree>> PropertyTrees
    {
        get { foreach (var k in order) if (trees.TryGetValue(k, out var t)) yield return new(k, t); }
    }

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);
    public bool ContainsPropertyKey(string key) => GetProperty(key) != null;
    public bool ContainsPropertyTreeKey(string key) => GetPropertyTree(key) != null;

    public SmartProperty<string>? GetProperty(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (properties.TryGetValue(key, out var property)) return property;
        if (!key.Contains('/', StringComparison.Ordinal)) return null;
        var (parent, last) = ResolveParent(key);
        return parent != null && parent.properties.TryGetValue(last, out property) ? property : null;
    }

    public string GetProperty(string key, string defaultValue) => GetProperty(key)?.Value ?? defaultValue;

    public PropertyTree? GetPropertyTree(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (trees.TryGetValue(key, out var tree)) return tree;
        if (!key.Contains('/', StringComparison.Ordinal)) return null;
        var (parent, last) = ResolveParent(key);
        return parent != null && parent.trees.TryGetValue(last, out tree) ? tree : null;
    }

    /// <summary>Whether every segment of a "/" path but the last names a sub-tree.</summary>
    internal bool CanResolvePath(string path) => properties.ContainsKey(path) || trees.ContainsKey(path) || ResolveParent(path).Parent != null;

    private (PropertyTree? Parent, string Last) ResolveParent(string path)
    {
        var segments = path.Split('/');
        PropertyTree? current = this;
        for (int i = 0; i < segments.Length - 1 && current != null; i++)
            current = current.trees.GetValueOrDefault(segments[i]);
        return (current, segments[^1]);
    }

    /// <summary>Adds a property; false when the key is already taken.</summary>
    public bool AddProperty(string key, string value, JsonObjectType kind = JsonObjectType.String)
    {
        if (properties.ContainsKey(key) || trees.ContainsKey(key)) return false;
        properties[key] = new SmartProperty<string>(value, kind);
        order.Add(key);
        ObjectChanged?.Invoke();
        return true;
    }

    public void AddOrUpdateProperty(string key, string value, JsonObjectType kind = JsonObjectType.String)
    {
        if (properties.TryGetValue(key, out var existing))
        {
            existing.Kind = kind;
            existing.Value = value;
            ObjectChanged?.Invoke();
            return;
        }
        if (trees.ContainsKey(key)) RemovePropertyTree(key);
        AddProperty(key, value, kind);
    }

    public bool RemoveProperty(string key)
    {
        if (!properties.Remove(key)) return false;
        order.Remove(key);
        ObjectChanged?.Invoke();
        return true;
    }

    /// <summary>Attaches a sub-tree; false when the key is already taken.</summary>
    public bool AddPropertyTree(string key, PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (properties.ContainsKey(key) || trees.ContainsKey(key)) return false;
        trees[key] = tree;
        order.Add(key);
        ObjectChanged?.Invoke();
        return true;
    }

    public bool RemovePropertyTree(string key)
    {
        if (!trees.Remove(key)) return false;
        order.Remove(key);
        ObjectChanged?.Invoke();
        return true;
    }

    /// <summary>A deep copy with fresh properties (no subscribers).</summary>
    public PropertyTree Clone()
    {
        var copy = new PropertyTree(IsSequential);
        foreach (var key in order)
        {
            if (properties.TryGetValue(key, out var p)) copy.properties[key] = new SmartProperty<string>(p.Value, p.Kind);
            else copy.trees[key] = trees[key].Clone();
            copy.order.Add(key);
        }
        return copy;
    }

    internal void RaiseObjectChanged() => ObjectChanged?.Invoke();
}
