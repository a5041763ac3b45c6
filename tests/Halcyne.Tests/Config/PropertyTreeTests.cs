/*
 * Checks the property tree on its own: parsing JSON into it, writing it back, merging a patch with
 * Update, and computing a counter-patch with ConfigTools.ThreeWayMerge. Trees are built from JSON
 * literals and read by slash-separated paths, and values are compared as text, in places together
 * with their JSON kind. Tests that expect warnings create an EngineHost first to collect the log.
 */
namespace Halcyne.Tests.Config;

public class PropertyTreeTests
{
    private static PropertyTree Parse(string json) => PropertyTreeJson.Parse(json);

    [Fact]
    public void Json_maps_onto_trees_with_kinds_and_paths()
    {
        var tree = Parse("""{"s":"text","n":-1.5e3,"b":true,"z":null,"list":[1,{"k":"v"}],"node":{"inner":{"deep":"x"}}}""");

        Assert.Equal((JsonObjectType.String, "text"), (tree.GetProperty("s")!.Kind, tree.GetProperty("s")!.Value));
        // Numbers keep their source text: -1.5e3 is not rewritten as -1500.
        Assert.Equal((JsonObjectType.Number, "-1.5e3"), (tree.GetProperty("n")!.Kind, tree.GetProperty("n")!.Value));
        Assert.Equal(JsonObjectType.Boolean, tree.GetProperty("b")!.Kind);
        Assert.Equal((JsonObjectType.Null, "null"), (tree.GetProperty("z")!.Kind, tree.GetProperty("z")!.Value));
        var list = tree.GetPropertyTree("list")!;
        Assert.True(list.IsSequential);
        // Array elements become entries keyed by their index, which is why the path list/1/k
        // reaches into the second element.
        Assert.Equal(["0", "1"], list.Keys);
        Assert.Equal("v", tree.GetProperty("list/1/k")!.Value);
        Assert.Equal("x", tree.GetProperty("node/inner/deep", "?"));
        Assert.Equal("?", tree.GetProperty("node/missing/deep", "?"));
        Assert.True(tree.ContainsPropertyTreeKey("node/inner"));
    }

    [Fact]
    public void Bare_words_are_kept_as_text_with_a_warning_and_broken_json_throws()
    {
        using var host = new EngineHost();
        var tree = Parse("""{"mode": fast}""");
        Assert.Equal("fast", tree.GetProperty("mode")!.Value);
        Assert.Contains("The value fast is not a proper unescaped value in JSON. This will throw exceptions in future updates", host.AllLines);

        // The closing quote is missing, so the string runs to the end of the input. Unlike a bare
        // word, this is an error.
        Assert.Throws<FormatException>(() => Parse("""{"a": "unterminated}"""));
        Assert.Throws<FormatException>(() => Parse("""{"a": 1} trailing"""));
    }

    [Fact]
    public void Round_trip_through_the_writer_keeps_values_and_kinds()
    {
        const string json = """{"a":"x \"q\" ü","n":12,"b":false,"z":null,"arr":["p",2],"o":{"k":"v"}}""";
        var again = Parse(PropertyTreeJson.ToJson(Parse(json)));
        Assert.Equal(PropertyTreeJson.ToJson(Parse(json)), PropertyTreeJson.ToJson(again));
        Assert.Equal("x \"q\" ü", again.GetProperty("a")!.Value);
        Assert.Equal(JsonObjectType.Number, again.GetProperty("n")!.Kind);
        Assert.True(again.GetPropertyTree("arr")!.IsSequential);
        Assert.Contains("\n\t\"a\"", PropertyTreeJson.ToJson(again), StringComparison.Ordinal); // tab-indented
    }

    [Fact]
    public void Update_merges_and_raises_events_after_the_whole_patch_with_old_values()
    {
        var tree = Parse("""{"a":"1","b":"2","sub":{"c":"3"}}""");
        var a = tree.GetProperty("a")!;
        var log = new List<string>();
        a.ValueChangedFrom += (now, old) => log.Add($"a {old}->{now} b={tree.GetProperty("b")!.Value}");
        tree.GetProperty("b")!.ValueChanged += now => log.Add("b " + now);
        // The patch also adds sub/d and new/e, yet the root raises ObjectChanged once, after the
        // property event.
        tree.ObjectChanged += () => log.Add("tree");

        tree.Update(Parse("""{"a":"10","b":"2","sub":{"d":"4"},"new":{"e":"5"}}"""));

        // "b" kept its value, so it raises nothing; "a" reports after "b" had been written too.
        Assert.Equal(["a 1->10 b=2", "tree"], log);
        Assert.Equal("3", tree.GetProperty("sub/c")!.Value);
        Assert.Equal("4", tree.GetProperty("sub/d")!.Value);
        Assert.Equal("5", tree.GetProperty("new/e")!.Value);
    }

    [Fact]
    public void Null_replaces_a_sub_tree_and_other_values_are_refused()
    {
        using var host = new EngineHost();
        var tree = Parse("""{"gone":{"x":"1"},"kept":{"y":"2"}}""");
        tree.Update(Parse("""{"gone":null,"kept":"text"}"""));

        Assert.Null(tree.GetPropertyTree("gone"));
        // The null does not remove the key: a property of kind Null takes the sub-tree's place.
        Assert.Equal((JsonObjectType.Null, "null"), (tree.GetProperty("gone")!.Kind, tree.GetProperty("gone")!.Value));
        Assert.Equal("2", tree.GetProperty("kept/y")!.Value);
        Assert.Contains("The change from PropertyTree to Property is not supported for values other than 'null'!", host.Lines(Snackwick.Engine.LogType.Warning));
    }

    [Fact]
    public void Three_way_merge_records_the_values_before_any_patch()
    {
        var patch = Parse("""{"a":"A2","b":"B2","fresh":"F","sub":{"c":"C2"},"newTree":{"q":"1"}}""");
        var older = Parse("""{"a":"A0"}""");
        var config = Parse("""{"a":"A1","b":"B1","sub":{"c":"C1"}}""");

        // For a key in the patch the older counter-patch wins, then the configuration's value,
        // then null. So a gives A0 and not A1, b gives B1, and fresh, found in neither, gives
        // null. The value inside sub follows the same rule and gives C1.
        var counter = ConfigTools.ThreeWayMerge(patch, older, config);

        Assert.Equal("A0", counter.GetProperty("a")!.Value);
        Assert.Equal("B1", counter.GetProperty("b")!.Value);
        Assert.Equal(JsonObjectType.Null, counter.GetProperty("fresh")!.Kind);
        Assert.Equal("C1", counter.GetProperty("sub/c")!.Value);
        // A tree that the patch introduces is recorded as one null, not key by key. Update accepts
        // null in place of a sub-tree, so applying the counter-patch can undo it.
        Assert.Equal(JsonObjectType.Null, counter.GetProperty("newTree")!.Kind);
        // Sorting by position in the expected list makes the check independent of key order; an
        // unexpected key gets index -1, sorts first and fails the comparison.
        Assert.Equal(["a", "b", "fresh", "sub", "newTree"], counter.Keys.OrderBy(k => Array.IndexOf(["a", "b", "fresh", "sub", "newTree"], k)));
        Assert.Equal(5, counter.Count);
    }
}
