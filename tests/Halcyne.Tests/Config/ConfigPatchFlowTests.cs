/*
 * Follows a configuration patch from the call that applies it to its storage, its undoing and its
 * rejection. A permanent patch leaves four things that belong together: the patch text and a
 * counter-patch on disk, and the patch's id and the shipped configuration's hash in the
 * preferences. The next patch takes the old one back, so patches do not add up. ConfigTools caches
 * the loaded configuration; Restart clears it, and the following LoadConfig, often inside Value,
 * does the real work of a start.
 */
using Snackwick.Engine;

namespace Halcyne.Tests.Config;

/// <summary>The stored patch, its counter-patch and the two preference keys across patches and restarts.</summary>
public class ConfigPatchFlowTests
{
    /// <summary>
    /// The shipped values are the opposites: throwExceptions and waitForRemoteConfig are false,
    /// initializeCoreAutomatically is true. A and B share the servicesFacade node but no field, so
    /// a leftover of A would stay visible after B.
    /// </summary>
    private const string PatchA = """{"diagnostics":{"throwExceptions":true},"servicesFacade":{"waitForRemoteConfig":true}}""";
    private const string PatchB = """{"servicesFacade":{"initializeCoreAutomatically":false}}""";

    private static string Value(string path) => ConfigTools.LoadConfig().GetProperty(path)!.Value;

    /// <summary>
    /// Stands in for a process restart: files and preferences survive, and the reload waits for the
    /// next LoadConfig.
    /// </summary>
    private static void Restart() => ConfigTools.ResetConfigCache();

    [Fact]
    public void Patch_A_then_B_then_restart_then_a_new_build()
    {
        using var host = new EngineHost().LogEverything();
        string lastPatch = Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName);
        string counterPatch = Path.Combine(host.PersistentPath, ConfigTools.LastCounterPatchFileName);
        var shipped = ConfigTools.LoadConfig();
        Assert.Equal("false", Value("diagnostics/throwExceptions"));
        var facade = shipped.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.NodeKey);

        ConfigTools.ApplyPatch(PatchA, permanent: true);
        Assert.Equal("true", Value("diagnostics/throwExceptions"));
        Assert.True(facade.waitForRemoteConfig); // the live node follows the patch
        Assert.Equal(PatchA, File.ReadAllText(lastPatch));
        Assert.Equal(Halcyne.Utility.CryptographyUtility.MD5(PatchA), host.Engine.Prefs.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal(ConfigHash.HashValue, host.Engine.Prefs.GetString(ConfigTools.PatchedConfigHashKey));

        // Repeating A changes nothing, not even the files.
        var stamp = File.GetLastWriteTimeUtc(counterPatch);
        ConfigTools.ApplyPatch(PatchA, permanent: true);
        Assert.Contains("New patch is identical to currently applied one", host.AllLines);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(counterPatch));

        // B restores what only A changed and applies its own value.
        ConfigTools.ApplyPatch(PatchB, permanent: true);
        Assert.Equal("false", Value("diagnostics/throwExceptions"));
        Assert.Equal("false", Value("servicesFacade/waitForRemoteConfig"));
        Assert.False(facade.waitForRemoteConfig);
        Assert.Equal("false", Value("servicesFacade/initializeCoreAutomatically"));
        var counter = PropertyTreeJson.Parse(File.ReadAllText(counterPatch));
        Assert.Equal("true", counter.GetProperty("servicesFacade/initializeCoreAutomatically")!.Value);

        // A restart re-applies the stored patch B.
        Restart();
        Assert.Equal("false", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.Equal("false", Value("diagnostics/throwExceptions"));

        // The counter-patch restores the shipped values exactly.
        var restored = ConfigTools.LoadConfig().Clone();
        // The counter-patch goes into a clone, so the cached configuration is left alone. The
        // result is compared with a clean load at the end.
        restored.Update(counter);
        Restart();
        // Has to happen before the next LoadConfig, which is where a hash that no longer matches
        // gets the stored patch discarded.
        host.Engine.Prefs.SetString(ConfigTools.PatchedConfigHashKey, "made-by-an-older-build");

        // A new build (its shipped configuration differs from the one the patch was made against) discards the patch.
        var fresh = ConfigTools.LoadConfig();
        Assert.Equal("true", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.False(File.Exists(lastPatch));
        Assert.False(File.Exists(counterPatch));
        // The fallback unset would come back for a missing key, so these checks tell a cleared key
        // from a deleted one.
        Assert.Equal("", host.Engine.Prefs.GetString(ConfigTools.LastPatchIdKey, "unset"));
        Assert.Equal("", host.Engine.Prefs.GetString(ConfigTools.PatchedConfigHashKey, "unset"));
        Assert.Equal(PropertyTreeJson.ToJson(fresh), PropertyTreeJson.ToJson(restored));
    }

    [Fact]
    public void Non_permanent_patch_touches_only_the_running_configuration()
    {
        using var host = new EngineHost();
        ConfigTools.ApplyPatch(PatchB, permanent: false);
        Assert.Equal("false", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName)));
        Restart();
        Assert.Equal("true", Value("servicesFacade/initializeCoreAutomatically"));
    }

    [Theory]
    [InlineData(null)]            // the counter-patch file is gone
    [InlineData("{ cut off at")]  // it was cut short by a full disk
    public void A_lost_counter_patch_is_rebuilt_and_later_patches_still_apply(string? counterText)
    {
        using var host = new EngineHost();
        var counterPath = Path.Combine(host.PersistentPath, ConfigTools.LastCounterPatchFileName);
        ConfigTools.ApplyPatch(PatchA, permanent: true);
        // Damages the counter-patch alone; patch A and the preferences stay valid, so the loss is
        // noticed when B needs to undo A.
        if (counterText is null) File.Delete(counterPath); else File.WriteAllText(counterPath, counterText);

        ConfigTools.ApplyPatch(PatchB, permanent: true);
        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Last patch's counter-patch could not be read; it has been rebuilt", StringComparison.Ordinal));
        Assert.Equal("false", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.Equal("false", Value("diagnostics/throwExceptions")); // what only A changed is undone

        // The pair on disk is whole again: a third patch merges without any repair.
        ConfigTools.ApplyPatch(PatchA, permanent: true);
        // The one matching line is from the repair during patch B. A second one would mean that
        // the repaired counter-patch was not usable from disk.
        Assert.Single(host.Lines(LogType.Error), l => l.StartsWith("Last patch's counter-patch", StringComparison.Ordinal));
        Assert.Equal("true", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.Equal("true", Value("diagnostics/throwExceptions"));
    }

    [Fact]
    public void Bad_json_patches_are_refused()
    {
        using var host = new EngineHost();
        ConfigTools.ApplyPatch("{ not json", permanent: true);
        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", StringComparison.Ordinal));
        // A refused patch must leave no file behind, or the next start would read the bad text
        // again.
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void A_stored_patch_nested_far_too_deep_is_dropped_at_start_instead_of_overflowing()
    {
        using var host = new EngineHost();
        // A valid patch first creates a consistent set of files and preferences; replacing just
        // the patch text then makes the nesting the reason for dropping it.
        ConfigTools.ApplyPatch(PatchB, permanent: true);
        // Well-formed JSON with 40,000 nested arrays. A parser recursing without a limit could
        // exhaust the stack, and .NET code cannot catch that, so the whole test process would end.
        var deep = new string('[', 40_000) + new string(']', 40_000);
        File.WriteAllText(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName), "{\"a\":" + deep + "}");
        Restart();
        Assert.Equal("true", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.Contains(host.Lines(LogType.Error), l => l.Contains("nested deeper than", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void A_patch_that_cannot_be_written_leaves_the_previous_pair_whole()
    {
        using var host = new EngineHost();
        ConfigTools.ApplyPatch(PatchA, permanent: true);
        var patchPath = Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName);
        // A directory with the temporary file's name blocks creating that file. The test therefore
        // depends on the patch being written under the .tmp name first.
        Directory.CreateDirectory(patchPath + ".tmp"); // the temporary file cannot be made: like a full disk
        ConfigTools.ApplyPatch(PatchB, permanent: true);
        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Could not save patch on the disk", StringComparison.Ordinal));
        Assert.Equal(PatchA, File.ReadAllText(patchPath));
        // The id must still match the text on disk; a new id beside the old text could make a
        // retry of B look already applied.
        Assert.Equal(Halcyne.Utility.CryptographyUtility.MD5(PatchA), host.Engine.Prefs.GetString(ConfigTools.LastPatchIdKey));
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, ConfigTools.LastCounterPatchFileName + ".tmp")));
    }

    [Fact]
    public void Damaged_stored_patch_is_dropped_at_start()
    {
        using var host = new EngineHost();
        ConfigTools.ApplyPatch(PatchB, permanent: true);
        File.WriteAllText(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName), "{ broken");
        Restart();
        // PatchB would give false, so true shows that the shipped configuration is in force. This
        // read also triggers the load that deletes the file.
        Assert.Equal("true", Value("servicesFacade/initializeCoreAutomatically"));
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, ConfigTools.LastPatchFileName)));
    }

    /// <summary>
    /// A plain tree Update refuses to turn a sub-tree back into a value other than null, so undoing
    /// patch a takes more than merging its counter-patch into the configuration.
    /// </summary>
    [Fact]
    public void A_patch_that_turned_values_into_sub_trees_is_undone_by_the_next_and_the_stored_counter_patch_keeps_the_shipped_values()
    {
        using var host = new EngineHost().LogEverything();
        const string a = """{"diagnostics":{"throwExceptions":{"deep":"1"}},"servicesFacade":{"waitForRemoteConfig":{"deep":"1"}}}""";
        const string b = """{"diagnostics":{"throwExceptions":{"other":"2"}}}""";
        var config = ConfigTools.LoadConfig();

        ConfigTools.ApplyPatch(a, permanent: true);
        Assert.NotNull(config.GetPropertyTree("servicesFacade/waitForRemoteConfig"));

        ConfigTools.ApplyPatch(b, permanent: true);
        // Only A touched waitForRemoteConfig: its shipped value is back.
        Assert.Equal("false", Value("servicesFacade/waitForRemoteConfig"));
        // Both touched throwExceptions: A's sub-tree is gone, B's is in.
        var both = config.GetPropertyTree("diagnostics/throwExceptions")!;
        Assert.Null(both.GetProperty("deep"));
        Assert.Equal("2", both.GetProperty("other")!.Value);
        // What B stored to undo itself is the shipped value, not A's leftovers.
        var counter = PropertyTreeJson.Parse(File.ReadAllText(Path.Combine(host.PersistentPath, ConfigTools.LastCounterPatchFileName)));
        Assert.Equal("false", counter.GetProperty("diagnostics/throwExceptions")!.Value);

        // The third patch undoes b and so puts the stored counter-patch to use: throwExceptions
        // goes from a sub-tree back to false.
        ConfigTools.ApplyPatch("""{"servicesFacade":{"waitForRemoteConfig":true}}""", permanent: true);
        Assert.Equal("false", Value("diagnostics/throwExceptions"));
        Assert.Equal("true", Value("servicesFacade/waitForRemoteConfig"));
    }
}
