/*
 * Checks how configuration JSON becomes typed node objects and how those objects stay live. A test
 * builds a config from a JSON literal, asks for the object at a key, then may patch the config and
 * look at the same object again. ShopConfigNode and Inner are the sample types whose field
 * defaults the assertions lean on, so changing a default there changes expected results. Tests
 * that check log messages create an EngineHost first to capture them.
 */
using Halcyne.FilteredLoggerConfigurator;
using CoreConfig = Halcyne.Config.Config;

namespace Halcyne.Tests.Config;

public class ShopConfigNode : ConfigNode
{
    public string title = "default";
    public int slots = 3;
    public bool open;
    public Severity mask = Severity.All;
    public List<string> items = [];
    public Dictionary<string, int> prices = [];
    public Inner inner = new();
    [SerializeAs("renamed")] public string alias = "";
    /// <summary>
    /// Excluded from deserialization: the test JSON offers s for this key and the field still has
    /// to hold keep.
    /// </summary>
    [DontSerializeToConfig] public string secret = "keep";
    public int updates;

    public override string Key => "shop";
    /// <summary>
    /// Counts notifications so a test can tell one call per patch from one call per changed field.
    /// </summary>
    public override void OnContentExternallyUpdated() => updates++;
}

/// <summary>
/// A plain class without the ConfigNode base. It serves as a nested value and as a type that
/// clashes with ShopConfigNode when both are requested under shop.
/// </summary>
public class Inner
{
    public string name = "inner";
    public int level;
}

public class ConfigNodeTests
{
    private static CoreConfig Config(string json) => new(PropertyTreeJson.Parse(json));

    [Fact]
    public void Node_reads_fields_by_key_and_keeps_defaults_for_missing_ones()
    {
        var config = Config("""{"shop":{"title":"Fries","open":true,"mask":6,"items":["a","b"],"prices":{"x":5},"inner":{"level":2},"renamed":"r","secret":"s","slots":"bad"}}""");
        var node = config.GetDeserializedPropertyTree<ShopConfigNode>("shop");

        Assert.Equal(("Fries", true, Severity.Warning | Severity.Error), (node.title, node.open, node.mask));
        Assert.Equal(["a", "b"], node.items);
        Assert.Equal(5, node.prices["x"]);
        Assert.Equal(("inner", 2), (node.inner.name, node.inner.level));
        Assert.Equal("r", node.alias);
        Assert.Equal("keep", node.secret);
        Assert.Equal(3, node.slots); // unparsable falls back to the field default
    }

    [Fact]
    public void Readers_of_a_key_share_one_object_that_a_patch_updates_in_place()
    {
        var config = Config("""{"shop":{"title":"Fries","items":["a"],"inner":{"name":"n"}}}""");
        var first = config.GetDeserializedPropertyTree<ShopConfigNode>("shop");
        Assert.Same(first, config.GetDeserializedPropertyTree<ShopConfigNode>("shop"));

        config.Update(PropertyTreeJson.Parse("""{"shop":{"title":"Pizza","items":["b","c"],"inner":{"level":7}}}"""));

        Assert.Same(first, config.GetDeserializedPropertyTree<ShopConfigNode>("shop"));
        Assert.Equal("Pizza", first.title);
        Assert.Equal(["b", "c"], first.items);
        // The patch names just level, so name keeps n from the first JSON while level goes from 0
        // to 7.
        Assert.Equal(("n", 7), (first.inner.name, first.inner.level));
        // Three fields changed in one patch, yet the node is told once, and the initial read does
        // not count as an update.
        Assert.Equal(1, first.updates);
    }

    [Fact]
    public void Missing_node_defaults_with_an_info_line_and_becomes_live_when_a_patch_adds_it()
    {
        using var host = new EngineHost().LogEverything();
        var config = Config("{}");
        var node = config.GetDeserializedPropertyTree<ShopConfigNode>("shop");
        Assert.Equal("default", node.title);
        Assert.Contains("Could not find property tree data under shop. Defaulting values!", host.AllLines);
        // The defaulted object is remembered under its key although the tree has no such node;
        // this is what lets the later patch reach it.
        Assert.Same(node, config.GetDeserializedPropertyTree<ShopConfigNode>("shop"));

        config.Update(PropertyTreeJson.Parse("""{"shop":{"title":"late"}}"""));
        Assert.Equal("late", node.title);
        Assert.Same(node, config.GetDeserializedPropertyTree<ShopConfigNode>("shop"));
    }

    [Fact]
    public void Unknown_patch_key_and_wrong_type_are_logged()
    {
        using var host = new EngineHost();
        var config = Config("""{"shop":{"title":"t"}}""");
        var node = config.GetDeserializedPropertyTree<ShopConfigNode>("shop");
        config.Update(PropertyTreeJson.Parse("""{"shop":{"nothing":"1"}}"""));
        Assert.Contains("Could not find field `nothing` for object of type <" + typeof(ShopConfigNode).FullName + ">", host.AllLines);

        var other = config.GetDeserializedPropertyTree<Inner>("shop");
        Assert.NotSame(node, other);
        Assert.Contains(host.Lines(Snackwick.Engine.LogType.Error), l => l.StartsWith("Requested property tree as type '" + typeof(Inner).FullName + "' is incompatible", StringComparison.Ordinal));
        // Keeps the first object reachable up to here, so the type clash does not depend on when
        // the garbage collector runs.
        GC.KeepAlive(node);
    }

    [Fact]
    public void Json_nodes_are_keyed_by_type_and_plain_nodes_need_a_key()
    {
        using var host = new EngineHost();
        Assert.Equal("Halcyne.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Halcyne", JsonConfigNode.GetKey(typeof(LoggerConfiguratorConfigNode)));
        var config = Config("""{"Halcyne.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Halcyne":{"releaseBuildFilterSettings":{"typeFilter":4},"customCategories":[{"category":"A","minimumPriority":2}]}}""");

        var node = config.GetConfigNode<LoggerConfiguratorConfigNode>()!;
        Assert.Equal(Severity.Error, node.TypeFilter);
        Assert.Equal(("A", 2u), (node.Categories!.Single().category, node.Categories!.Single().minimumPriority));
        Assert.Equal(int.MaxValue, (int)node.Categories!.Single().logTypeFilter);
        Assert.True(node.DisableBuiltInOutput);

        // GetConfigNode is given no key, and the Key property of ShopConfigNode does not help it:
        // the result is null plus a log line, not an exception.
        Assert.Null(config.GetConfigNode<ShopConfigNode>());
        Assert.Contains("Unable to retrieve config node key for config node of type '" + typeof(ShopConfigNode).FullName + "'. Please provide config node explicitly for this type.", host.AllLines);
    }

    [Fact]
    public void Unresolvable_path_warns()
    {
        using var host = new EngineHost();
        var config = Config("""{"a":{"b":{}}}""");
        // The node a exists but missing does not, so the path breaks in the middle; the warning
        // still names the whole requested path.
        config.GetDeserializedPropertyTree<Inner>("a/missing/c");
        Assert.Contains("Requested path a/missing/c cannot be resolved in property tree ", host.AllLines);
    }
}
