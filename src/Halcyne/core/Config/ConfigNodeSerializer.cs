/*
 * Turns configuration sub-trees into typed objects by reflection, and later pushes patches into
 * objects that are already shared. Deserialize builds an object and fills its fields, going
 * through ReadTree for sub-trees and SetScalar for single values; ReadTree calls Deserialize again
 * for nested records, so the two recurse together down the tree. ApplyPatch walks the keys of a
 * patch instead of the fields, and must run after the patch has been merged, because it takes
 * values from the merged tree. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Halcyne.Utility;

namespace Halcyne;

/// <summary>
/// Maps configuration sub-trees onto plain records: field name (or its serialise-as key) to key; lists,
/// arrays and string-keyed dictionaries from sub-trees; a "core_InstanceType" key picks the concrete type.
/// </summary>
public static class ConfigNodeSerializer
{
    /// <summary>
    /// ConcreteType reads this key to choose the class to create; ApplyPatch skips it because it
    /// describes the object and is not one of its fields.
    /// </summary>
    public const string InstanceTypeKey = "core_InstanceType";

    /// <summary>A new instance of <paramref name="type"/> with the values of <paramref name="tree"/>.</summary>
    public static object Deserialize(PropertyTree tree, Type type)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(type);
        var concrete = ConcreteType(tree, type);
        // Needs a parameterless constructor, which may be private. Whatever it assigns stays in
        // each field whose key is absent from the tree.
        var instance = Activator.CreateInstance(concrete, nonPublic: true)!;
        foreach (var field in SerializableFields(concrete))
        {
            string key = KeyOf(field);
            var sub = tree.GetPropertyTree(key);
            // The field's current value is passed along so that a string, primitive or enum field
            // facing a sub-tree keeps its default.
            if (sub != null) { field.SetValue(instance, ReadTree(sub, field.FieldType, field.GetValue(instance))); continue; }
            var property = tree.GetProperty(key);
            if (property != null) SetScalar(instance, field, property);
        }
        // Runs last, so the hook sees filled fields. ApplyPatch does not call it.
        if (instance is ConfigNode node) node.OnDeserialization();
        return instance;
    }

    /// <summary>Copies the keys of <paramref name="patch"/> into <paramref name="target"/>, reading values from the patched <paramref name="live"/> tree.</summary>
    public static void ApplyPatch(object target, PropertyTree patch, PropertyTree live)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(live);
        var type = target.GetType();
        // Keys must be unique across the class and its bases: two fields mapping to one key make
        // ToDictionary throw.
        var fields = SerializableFields(type).ToDictionary(KeyOf, StringComparer.Ordinal);
        foreach (var key in patch.Keys)
        {
            if (key == InstanceTypeKey) continue;
            if (!fields.TryGetValue(key, out var field))
            {
                ConfigLog.Warning(string.Format(CultureInfo.InvariantCulture, "Could not find field `{0}` for object of type <{1}>", key, type.FullName));
                continue;
            }
            var patchTree = patch.GetPropertyTree(key);
            var liveTree = live.GetPropertyTree(key);
            if (patchTree != null && liveTree != null)
            {
                var current = field.GetValue(target);
                // A nested record is patched field by field, so references to it stay valid. A
                // collection is rebuilt from the whole merged sub-tree, since the patch may hold
                // only some of its elements; a patch naming an instance type also forces a new
                // object, as an existing one cannot change class.
                bool isRecord = current != null && !IsCollection(field.FieldType) && !patchTree.ContainsPropertyKey(InstanceTypeKey);
                if (isRecord) ApplyPatch(current!, patchTree, liveTree);
                else field.SetValue(target, ReadTree(liveTree, field.FieldType, null));
                continue;
            }
            var property = live.GetProperty(key);
            if (property != null) SetScalar(target, field, property);
        }
    }

    private static bool IsCollection(Type type) => type.IsArray || (type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type));

    /// <summary>
    /// Walks from the most derived class up with DeclaredOnly, because reflection does not return a
    /// base class's private fields through the derived type. Private fields take part only when
    /// they carry a serialise-as key.
    /// </summary>
    private static IEnumerable<FieldInfo> SerializableFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(DontSerializeToConfigAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                if (!field.IsPublic && !field.IsDefined(typeof(SerializeAsAttribute))) continue;
                yield return field;
            }
        }
    }

    private static string KeyOf(FieldInfo field) => field.GetCustomAttribute<SerializeAsAttribute>()?.Key ?? field.Name;

    private static Type ConcreteType(PropertyTree tree, Type declared)
    {
        var name = tree.GetProperty(InstanceTypeKey)?.Value;
        var named = name == null ? null : TypeLookup.FindType(name);
        // An unknown type name, or one that doesn't fit the declared type, falls back to the
        // declared type.
        return named != null && declared.IsAssignableFrom(named) ? named : declared;
    }

    private static void SetScalar(object target, FieldInfo field, SmartProperty<string> property)
    {
        // A null entry clears reference and nullable fields; other value types can't hold null and
        // keep their value.
        if (PropertyTree.IsNullValue(property))
        {
            if (!field.FieldType.IsValueType || Nullable.GetUnderlyingType(field.FieldType) != null) field.SetValue(target, null);
            return;
        }
        // Text that does not convert leaves the field alone: "abc" for an int field holding 5
        // leaves 5.
        if (TryConvert(property.Value, field.FieldType, out var value)) field.SetValue(target, value);
    }

    private static object? ReadTree(PropertyTree tree, Type type, object? existing)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadItems(tree, element);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            // The interface types are served by a plain List, which can be assigned to each of
            // them.
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>))
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
                foreach (var item in ReadItems(tree, args[0])) list.Add(item);
                return list;
            }
            if ((definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
            {
                var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
                foreach (var key in tree.Keys) map[key] = ReadElement(tree, key, args[1]);
                return map;
            }
        }
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum) return existing;
        return Deserialize(tree, type);
    }

    /// <summary>
    /// Elements follow the order of the tree's keys, and the key names are dropped.
    /// </summary>
    private static List<object?> ReadItems(PropertyTree tree, Type element)
    {
        var items = new List<object?>(tree.Count);
        foreach (var key in tree.Keys) items.Add(ReadElement(tree, key, element));
        return items;
    }

    private static object? ReadElement(PropertyTree tree, string key, Type element)
    {
        var sub = tree.GetPropertyTree(key);
        if (sub != null) return ReadTree(sub, element, null);
        var property = tree.GetProperty(key)!;
        // A null or unconvertible element becomes the type's default instead of being skipped, so
        // later ones keep their positions: "1", "x", "3" read as ints give 1, 0, 3.
        if (PropertyTree.IsNullValue(property)) return element.IsValueType ? Activator.CreateInstance(element) : null;
        return TryConvert(property.Value, element, out var value) ? value : (element.IsValueType ? Activator.CreateInstance(element) : null);
    }

    internal static bool TryConvert(string text, Type type, out object? value)
    {
        var culture = CultureInfo.InvariantCulture;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        value = null;
        if (underlying == typeof(string)) { value = text; return true; }
        if (underlying == typeof(bool)) { if (bool.TryParse(text, out var b)) { value = b; return true; } return false; }
        if (underlying.IsEnum)
        {
            // Numbers are tried before names, and one matching no declared member is still
            // accepted.
            if (long.TryParse(text, NumberStyles.Integer, culture, out var n)) { value = Enum.ToObject(underlying, n); return true; }
            if (Enum.TryParse(underlying, text, ignoreCase: true, out var e)) { value = e; return true; }
            return false;
        }
        if (underlying == typeof(Type)) { value = TypeLookup.FindType(text); return value != null; }
        if (underlying.IsPrimitive || underlying == typeof(decimal))
        {
            try
            {
                value = Convert.ChangeType(text, underlying, culture);
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                // Bad or out-of-range text is reported as false, not thrown: "300" for a byte
                // overflows and ends here, and the caller picks the fallback.
                return false;
            }
        }
        return false;
    }
}
