/*
 * Merges one property tree into another in two phases. UpdateCore walks the patch and changes the
 * data without raising events, filling two lists that the whole recursion shares; Update then
 * raises the events from those lists. Handlers therefore see the finished tree, not a half-merged
 * one.
 */
namespace Halcyne;

public partial class PropertyTree
{
    /// <summary>
    /// Merges <paramref name="patch"/> into this tree: sub-trees recursively, properties by value. Change
    /// events are held back until the whole patch is in, then every changed property reports its old value
    /// and every touched tree raises <see cref="ObjectChanged"/>.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var changed = new List<(SmartProperty<string> Property, string Old)>();
        var touched = new List<PropertyTree>();
        UpdateCore(patch, changed, touched);
        foreach (var (property, old) in changed) property.RaiseChanged(old);
        foreach (var tree in touched) tree.RaiseObjectChanged();
    }

    private void UpdateCore(PropertyTree patch, List<(SmartProperty<string>, string)> changed, List<PropertyTree> touched)
    {
        foreach (var (key, patchTree) in patch.PropertyTrees)
        {
            if (trees.TryGetValue(key, out var own))
            {
                // The existing sub-tree is merged in place, so its object and its subscribers
                // stay.
                own.UpdateCore(patchTree, changed, touched);
                continue;
            }
            // A property gives way to a sub-tree. Its key leaves the order list first, or it would
            // stand there twice after the Add below.
            if (properties.Remove(key)) order.Remove(key);
            // Cloned so that later changes to the patch do not reach this tree.
            trees[key] = patchTree.Clone();
            order.Add(key);
        }

        foreach (var (key, patchProperty) in patch.Properties)
        {
            if (trees.ContainsKey(key))
            {
                if (IsNullValue(patchProperty))
                {
                    trees.Remove(key);
                    // The key keeps its place in the order list, as it only moves from one
                    // dictionary to the other.
                    properties[key] = new SmartProperty<string>(patchProperty.Value, patchProperty.Kind);
                }
                else
                {
                    ConfigLog.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                }
                continue;
            }
            if (properties.TryGetValue(key, out var existing))
            {
                var old = existing.Value;
                // The kind is set even when the value stays the same; only a true result from
                // SetSilently queues a change event.
                existing.Kind = patchProperty.Kind;
                if (existing.SetSilently(patchProperty.Value)) changed.Add((existing, old));
                continue;
            }
            properties[key] = new SmartProperty<string>(patchProperty.Value, patchProperty.Kind);
            order.Add(key);
        }
        // Added after its sub-trees and even if nothing changed, so a patch {"a":{"b":1}} on a
        // tree that has "a" raises the event on "a" first, then on the root.
        touched.Add(this);
    }

    /// <summary>
    /// The text "null" counts as well as the kind, so a quoted "null" in a patch can also replace a
    /// sub-tree.
    /// </summary>
    internal static bool IsNullValue(SmartProperty<string> property) =>
        property.Kind == JsonObjectType.Null || property.Value == "null";
}
