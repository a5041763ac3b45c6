/*
 * Checks how a configuration diff delivered by remote config reaches the running Core
 * configuration. Start registers three services, installs ScriptedRemoteConfig as the platform
 * implementation and initialises Core, whose handler fetches the map and applies the text found
 * under the diff key. ConfigReaderService records the probed value during its own initialisation,
 * which shows whether the patch came before or after the services. The scripted platform answers
 * inside FetchRemoteConfig, so the outcome is settled when Start returns and no test steps frames.
 */
using Halcyne.Firebase;
using Snackwick.Engine;

namespace Halcyne.Tests.RemoteConfig;

/// <summary>A platform implementation that answers at once with the map (or the failure) a test sets.</summary>
public sealed class ScriptedRemoteConfig : IFirebaseRemoteConfig
{
    /// <summary>
    /// Static because the implementation is handed over as a type, not an instance, and per thread
    /// so tests running in parallel don't share a script. A fresh thread starts with null, which
    /// means a failing fetch.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, string>? answer;
    [ThreadStatic] private static int fetches;

    /// <summary>The map the next fetches answer; null makes them fail.</summary>
    public static Dictionary<string, string>? Answer { get => answer; set => answer = value; }
    public static int Fetches { get => fetches; set => fetches = value; }

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }
    /// <summary>
    /// Derived from the map, so a successful answer with an empty map still counts as not loaded.
    /// </summary>
    public bool IsRemoteConfigLoaded => RemoteConfig.Count > 0;
    public IReadOnlyDictionary<string, string> RemoteConfig { get; private set; } = new Dictionary<string, string>();

    public void Initialize()
    {
        // A repeated call returns here and doesn't raise the event again.
        if (IsRemoteConfigInitialized) return;
        IsRemoteConfigInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public void Deinitialize() { }

    public void FetchRemoteConfig()
    {
        Fetches++;
        if (Answer is { } map)
        {
            // Copied, so later edits to the test's map can't change what was delivered, and
            // assigned before the event, so subscribers that read RemoteConfig see the new values.
            // A failed fetch leaves the previous map in place.
            RemoteConfig = new Dictionary<string, string>(map);
            RemoteConfigLoadingSucceeded?.Invoke(RemoteConfig);
        }
        else RemoteConfigLoadingFailed?.Invoke();
    }
}

/// <summary>Reads a configuration value when it initialises, to show what the services saw.</summary>
public class ConfigReaderService : CoreService, ICoreService
{
    /// <summary>
    /// Null means the service never initialised, while "absent" means it did but found no patched
    /// value.
    /// </summary>
    [ThreadStatic] private static string? seen;
    public static string? Seen { get => seen; set => seen = value; }

    protected override void Initialize() => Seen = Halcyne.Core.Config!.GetProperty("diagnostics/probe", "absent");
    protected override void Deinitialize() { }
}

public class RemoteConfigHandlerTests
{
    private const string Patch = """{"diagnostics":{"probe":"from remote"}}""";

    /// <summary>
    /// Resets the script, registers the services and patches the settings before Core.Initialize,
    /// which reads them and may fetch at once. beforeStart runs last before it, so subscriptions
    /// made there catch events raised during initialisation.
    /// </summary>
    private static EngineHost Start(bool wait, string coreDiffKey = "CORE_CONFIG_DIFF", Dictionary<string, string>? answer = null, Action? beforeStart = null)
    {
        var host = new EngineHost().LogEverything();
        ScriptedRemoteConfig.Answer = answer;
        ScriptedRemoteConfig.Fetches = 0;
        ConfigReaderService.Seen = null;
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        registry.Register<FirebaseRemoteConfigService>();
        registry.Register<ConfigReaderService>();
        Halcyne.Core.UseRegistry(registry);
        FirebaseRemoteConfigImplementation.Use(typeof(ScriptedRemoteConfig));
        ConfigTools.ApplyPatch("{\"servicesFacade\":{\"waitForRemoteConfig\":" + (wait ? "true" : "false") + "},\"core_firebaseRemoteConfig\":{\"coreDiffKey\":\"" + coreDiffKey + "\"}}", permanent: false);
        beforeStart?.Invoke();
        Halcyne.Core.Initialize();
        return host;
    }

    private static FirebaseRemoteConfigHandler Handler => Assert.IsType<FirebaseRemoteConfigHandler>(Halcyne.Core.RemoteConfigHandler);

    /// <summary>
    /// An empty diff ends in the state "patched" and logs the success line, yet PatchApplied is
    /// false and no patch file is written. State alone therefore doesn't tell whether the
    /// configuration changed; only a missing key gives "not patched" and the warning.
    /// </summary>
    [Theory]
    [InlineData(Patch, "patched", true, "from remote")]
    [InlineData("", "patched", false, "absent")]
    [InlineData(null, "not patched", false, "absent")]
    public void A_successful_fetch_applies_the_diff_when_there_is_one(string? diff, string state, bool applied, string value)
    {
        // The unrelated entry keeps the map from being empty when the diff key is left out.
        var map = new Dictionary<string, string> { ["OTHER"] = "1" };
        if (diff != null) map["CORE_CONFIG_DIFF"] = diff;
        using var host = Start(wait: false, answer: map);

        Assert.True(Halcyne.Core.IsInitialized);
        Assert.Equal(state, Handler.State);
        Assert.Equal(applied, Handler.PatchApplied);
        Assert.Equal(value, Halcyne.Core.Config!.GetProperty("diagnostics/probe", "absent"));
        Assert.Equal(applied, File.Exists(Path.Combine(host.PersistentPath, "lastPatch.json")));
        if (diff == null) Assert.Contains("Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: CORE_CONFIG_DIFF", host.Lines(LogType.Warning));
        else Assert.Contains("Core Config patched with remote diff from Firebase Remote Config.", host.Lines(LogType.Info));
    }

    [Fact]
    public void Waiting_for_remote_configuration_patches_before_the_services_initialise()
    {
        using var host = Start(wait: true, answer: new() { ["CORE_CONFIG_DIFF"] = Patch });
        // The service saw the patched value in its own Initialize, so the patch was applied first.
        Assert.Equal("from remote", ConfigReaderService.Seen);
        Assert.Contains("Waiting for config.", host.Lines(LogType.Info));

        // Start clears Seen, so the value checked next comes from this second run and not from the
        // first.
        using var later = Start(wait: false, answer: new() { ["CORE_CONFIG_DIFF"] = Patch });
        Assert.Equal("absent", ConfigReaderService.Seen); // not waiting: the services came first
        Assert.Equal("from remote", Halcyne.Core.Config!.GetProperty("diagnostics/probe", "absent"));
    }

    [Fact]
    public void A_failed_fetch_completes_once_without_a_patch()
    {
        int completed = 0;
        // Subscribed through beforeStart because success is announced inside Start. No answer is
        // given, so the fetch fails, and the waiting start must still complete, exactly once.
        using var host = Start(wait: true, beforeStart: () => Halcyne.Core.InitializationSucceeded += () => completed++);
        Assert.Equal(1, completed);
        Assert.Equal("failed", Handler.State);
        Assert.Contains("Downloading Firebase Remote Config failed.", host.Lines(LogType.Error));
        Assert.Equal("absent", ConfigReaderService.Seen);
    }

    [Fact]
    public void An_empty_key_stops_a_waiting_start_and_only_warns_otherwise()
    {
        Exception? error = null;
        // The block disposes the first host before the relaxed start below sets Core up again.
        using (var host = Start(wait: true, coreDiffKey: "", beforeStart: () => Exceptions.WouldThrow += e => error = e))
        {
            Assert.Equal(FirebaseRemoteConfigHandler.EmptyKeyError, error?.Message);
            Assert.False(Halcyne.Core.IsInitialized);
            Assert.Null(ConfigReaderService.Seen);
            // The empty key is caught before the platform is asked, so not even one fetch is
            // counted.
            Assert.Equal(0, ScriptedRemoteConfig.Fetches);
        }
        using var relaxed = Start(wait: false, coreDiffKey: "");
        // Without waiting, the same message is only a warning and Core starts, again without
        // fetching.
        Assert.True(Halcyne.Core.IsInitialized);
        Assert.Contains(FirebaseRemoteConfigHandler.EmptyKeyError, relaxed.Lines(LogType.Warning));
        Assert.Equal(0, ScriptedRemoteConfig.Fetches);
    }

    [Fact]
    public void A_second_fetch_replaces_the_map_and_tells_the_subscribers_again()
    {
        using var host = Start(wait: false, answer: new() { ["A"] = "1" });
        var service = Halcyne.Core.GetService<IFirebaseRemoteConfigService>()!;
        var seen = new List<IReadOnlyDictionary<string, string>>();
        // The first fetch was over when Start returned, so this list receives only the second one.
        service.RemoteConfigLoadingSucceeded += seen.Add;
        ScriptedRemoteConfig.Answer = new() { ["B"] = "2" };

        service.FetchRemoteConfig();

        // The new map replaces the old one: a merge would have kept "A" beside "B".
        Assert.Equal(["B"], Assert.Single(seen).Keys);
        Assert.Equal(["B"], service.RemoteConfig.Keys);
        Assert.True(service.IsRemoteConfigLoaded);
    }
}
