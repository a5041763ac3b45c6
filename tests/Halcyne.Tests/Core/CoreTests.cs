/*
 * Exercises the core's life cycle: start-up order, shutdown, failure handling, service lookup and
 * automatic start. A typical test opens an EngineHost, installs a registry through Use, starts the
 * core through the Initialize helper, and then reads Order.Initialized, the log lines or
 * GetReport. The core is static, so the host and registry have to be in place before it is
 * started. Configuration patches are likewise applied before the start they are meant to
 * influence.
 */
using Halcyne.FilteredLoggerConfigurator;
using Snackwick.Engine;

namespace Halcyne.Tests.Core;

public class CoreTests
{
    /// <summary>
    /// Registers the types in the order given, which matters where no dependency decides, and
    /// empties this thread's log so that assertions see one run.
    /// </summary>
    private static void Use(params Type[] types)
    {
        var registry = new ServiceRegistry();
        foreach (var type in types) registry.Register(type);
        Halcyne.Core.UseRegistry(registry);
        Order.Initialized.Clear();
    }

    /// <summary>
    /// Returns what the callback delivered, or null if it has not run by the time the call returns.
    /// Both Assert.True and Assert.False reject null, so a start that stays pending fails the test.
    /// </summary>
    private static bool? Initialize()
    {
        bool? result = null;
        Halcyne.Core.Initialize(r => result = r);
        return result;
    }

    [Fact]
    public void Shipped_start_up_initialises_the_framework_services_and_reports_them()
    {
        using var host = new EngineHost();
        bool succeeded = false;
        // Subscribed before the start, since the event is expected to fire inside the call that
        // follows.
        Halcyne.Core.InitializationSucceeded += () => succeeded = true;

        Halcyne.Core.TryInitializeAutomatically();

        Assert.True(succeeded);
        Assert.True(Halcyne.Core.IsInitialized);
        Assert.NotNull(Halcyne.Core.RoutineHost);
        Assert.IsType<LoggerConfiguratorService>(Halcyne.Core.LoggerConfigurator);
        Assert.IsType<Halcyne.Firebase.FirebaseRemoteConfigHandler>(Halcyne.Core.RemoteConfigHandler);
        Assert.Same(Halcyne.Core.RoutineHost, Halcyne.Core.GetService<IRoutineHostService>());
        var report = Halcyne.Core.GetReport();
        Assert.Equal("initialized", report.State);
        Assert.True(report.ConfigHashValid);
        // The list is compared in order: the routine host has to come up before the logger
        // configurator. The remote config handler is set on the core but is not among the reported
        // services.
        Assert.Equal([typeof(RoutineHostService).FullName, typeof(LoggerConfiguratorService).FullName], report.Services.Select(s => s.Type));
        Assert.All(report.Services, s => Assert.True(s.Initialized));
        Assert.NotNull(GameObject.Find(nameof(RoutineHostService)));
        Assert.Equal(0, host.Engine.Log.Capture.ErrorCount);
    }

    [Fact]
    public void Dependencies_order_initialisation_and_deinitialisation_reverses_it()
    {
        using var host = new EngineHost();
        // Registered in reverse of the expected order, so the result can come only from the
        // attributes. Beta requires Alpha, and Gamma asks to run after Beta.
        Use(typeof(GammaService), typeof(BetaService), typeof(AlphaService));

        Assert.True(Initialize());
        Assert.Equal(["AlphaService", "BetaService", "GammaService"], Order.Initialized);

        // Drops the start-up entries so that the list below holds shutdown entries alone.
        Order.Initialized.Clear();
        bool done = false;
        Halcyne.Core.Deinitialize(() => done = true);
        Assert.True(done);
        Assert.Equal(["-GammaService", "-BetaService", "-AlphaService"], Order.Initialized);
        Assert.False(Halcyne.Core.IsInitialized);
    }

    [Fact]
    public void A_cycle_fails_the_core_through_the_exception_policy()
    {
        using var host = new EngineHost();
        Use(typeof(CycleAService), typeof(CycleBService));
        Exception? error = null;
        // With throwing off, the exception is handed to this event and Initialize returns normally
        // with false.
        Exceptions.WouldThrow += e => error = e;

        Assert.False(Initialize());
        // The prefix stops before the item's name, so the test does not depend on which of the two
        // services the cycle is reported on.
        Assert.StartsWith("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'Cyclic dependency found on item '", error!.Message, StringComparison.Ordinal);
        Assert.Equal("failed", Halcyne.Core.GetReport().State);
    }

    [Fact]
    public void A_cycle_with_throwing_on_still_ends_in_the_failed_state_with_its_event()
    {
        using var host = new EngineHost();
        Use(typeof(CycleAService), typeof(CycleBService));
        ConfigTools.ApplyPatch("{\"diagnostics\":{\"throwExceptions\":true}}", false);
        bool failedEvent = false;
        bool? result = null;
        Halcyne.Core.InitializationFailed += () => failedEvent = true;

        // Calls the core directly, because the helper would lose the result when the exception
        // passes through it. The callback still has to run before the throw for result to be false
        // and not null.
        var thrown = Assert.Throws<InvalidOperationException>(() => Halcyne.Core.Initialize(r => result = r));

        Assert.StartsWith("Core initialization failed. Cyclic dependency between services found.", thrown.Message, StringComparison.Ordinal);
        Assert.True(failedEvent);
        Assert.False(result);
        Assert.False(Halcyne.Core.IsInitializing);
        Assert.Equal("failed", Halcyne.Core.GetReport().State);
    }

    /// <summary>
    /// Alpha and Beta are registered in both cases. The first row adds a service whose requirement
    /// nobody provides; the second adds another IAlphaService, which leaves Beta's requirement with
    /// two candidates.
    /// </summary>
    [Theory]
    [InlineData(typeof(NeedsMissingService), "\nMissing required services: 'Halcyne.Tests.Core.NotInstalledService'.")]
    [InlineData(typeof(SecondAlphaService), "\nRedundant implementations found of required service types:\n'Halcyne.Tests.Core.IAlphaService': 'Halcyne.Tests.Core.AlphaService', 'Halcyne.Tests.Core.SecondAlphaService'")]
    public void Missing_or_redundant_requirements_fail_before_any_service_is_created(Type extra, string detail)
    {
        using var host = new EngineHost();
        Use(typeof(AlphaService), typeof(BetaService), extra);

        Assert.False(Initialize());
        // An empty log shows that requirements are checked up front: Alpha could have started by
        // itself but must not.
        Assert.Empty(Order.Initialized);
        Assert.Null(Halcyne.Core.GetService<IAlphaService>());
        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Cannot Initialize Core. Services required by '", StringComparison.Ordinal) && l.Contains(detail, StringComparison.Ordinal)
            && l.EndsWith("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_service_is_skipped_unless_it_fails_the_core()
    {
        using var host = new EngineHost();
        Use(typeof(FailingService), typeof(AlphaService));
        Assert.True(Initialize());
        // The exception thrown by FailingService costs only that service, and Alpha, registered
        // after it, still starts.
        Assert.Equal(["AlphaService"], Order.Initialized);

        using var second = new EngineHost();
        Use(typeof(CriticalFailingService), typeof(AlphaService));
        Assert.False(Initialize());
        // Alpha is registered after the critical service, so the sequence has to stop at the
        // failure instead of running on.
        Assert.Empty(Order.Initialized);
        Assert.Contains("Core initialization failed. Service that failed to initialize is '" + typeof(CriticalFailingService).FullName + "'", second.Lines(LogType.Error));
    }

    [Fact]
    public void Ignored_failure_types_do_not_fail_the_core()
    {
        using var host = new EngineHost();
        // The same two services fail the core without this patch; listing the type by full name
        // makes its failure tolerable. The patch must precede the start.
        ConfigTools.ApplyPatch("""{"servicesFacade":{"ignoredInitializationFailureTypes":["Halcyne.Tests.Core.CriticalFailingService"]}}""", permanent: false);
        Use(typeof(CriticalFailingService), typeof(AlphaService));
        Assert.True(Initialize());
    }

    [Fact]
    public void Asynchronous_service_holds_the_sequence_and_a_second_initialise_is_ignored()
    {
        using var host = new EngineHost();
        Use(typeof(SlowAsyncService), typeof(AlphaService));
        bool? first = null;
        bool secondCalled = false;
        // Starts the core directly, since the helper would return null before Finish supplies the
        // answer.
        Halcyne.Core.Initialize(r => first = r);
        Assert.True(Halcyne.Core.IsInitializing);
        Halcyne.Core.Initialize(_ => secondCalled = true);

        Assert.Empty(Order.Initialized);
        // Completing the slow service runs the rest of the sequence inside this call, which is why
        // Alpha can be checked straight afterwards without stepping the engine.
        SlowAsyncService.Last!.Finish(true);

        Assert.Equal(["SlowAsyncService", "AlphaService"], Order.Initialized);
        Assert.True(first);
        // The second request is dropped, not queued: its callback stays uncalled even after the
        // first start has completed.
        Assert.False(secondCalled);
        Assert.True(Halcyne.Core.GetService<SlowAsyncService>()!.IsInitialized);
    }

    [Fact]
    public void GetService_returns_the_first_initialised_implementation()
    {
        using var host = new EngineHost();
        var registry = new ServiceRegistry();
        registry.Register<GammaService>();
        registry.Register<FailingService>();
        Halcyne.Core.UseRegistry(registry);
        Initialize();
        // Both services derive from CoreService, so the base type matches either. Gamma is the one
        // that initialised and is also registered first.
        Assert.IsType<GammaService>(Halcyne.Core.GetService<CoreService>());
        Assert.NotNull(Halcyne.Core.GetModule<FailingService>()); // returned whether or not it initialised
    }

    [Fact]
    public void Switched_off_automatic_start_leaves_the_core_down()
    {
        using var host = new EngineHost();
        // Made permanent because the cache is reset next, and the setting has to survive that for
        // the automatic start to see it.
        ConfigTools.ApplyPatch("""{"servicesFacade":{"initializeCoreAutomatically":false}}""", permanent: true);
        ConfigTools.ResetConfigCache();
        Halcyne.Core.TryInitializeAutomatically();
        Assert.False(Halcyne.Core.IsInitialized);
        Assert.Equal("not initialized", Halcyne.Core.GetReport().State);
    }
}
