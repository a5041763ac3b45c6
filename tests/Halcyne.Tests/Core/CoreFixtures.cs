/*
 * Supplies small services whose attributes and outcomes cover the cases the core has to sort out:
 * dependency, optional order, cycle, missing requirement, failure and late completion. The working
 * services write their names to a shared list, Order.Initialized, with a leading minus on
 * shutdown, so a test can read the sequence back. The tests choose which of them to register, and
 * the list has to be cleared between runs.
 */
namespace Halcyne.Tests.Core;

public static class Order
{
    /// <summary>
    /// Each thread has its own list, so tests running in parallel on different threads do not mix
    /// entries. A field initializer would run for one thread only, hence the creation on first
    /// access in the getter.
    /// </summary>
    [ThreadStatic] private static List<string>? initialized;
    public static List<string> Initialized => initialized ??= [];
}

[ServiceIdentifyingType]
public interface IAlphaService : ICoreServiceBase;

public class AlphaService : CoreService, IAlphaService, ICoreService
{
    protected override void Initialize() => Order.Initialized.Add(nameof(AlphaService));
    protected override void Deinitialize() => Order.Initialized.Add("-" + nameof(AlphaService));
}

[RequiredServices(typeof(IAlphaService))]
public class BetaService : CoreService, ICoreService
{
    protected override void Initialize() => Order.Initialized.Add(nameof(BetaService));
    protected override void Deinitialize() => Order.Initialized.Add("-" + nameof(BetaService));
}

/// <summary>
/// Orders without requiring: the second name belongs to no registered service, and start-up is
/// still expected to succeed.
/// </summary>
[InitializeAfterServices("Halcyne.Tests.Core.BetaService", "Halcyne.Tests.Core.NotInstalledService")]
public class GammaService : CoreService, ICoreService
{
    protected override void Initialize() => Order.Initialized.Add(nameof(GammaService));
    protected override void Deinitialize() => Order.Initialized.Add("-" + nameof(GammaService));
}

/// <summary>
/// Inherits the logging, so it would record "AlphaService" too. Its use is to be a second
/// implementation of IAlphaService.
/// </summary>
public class SecondAlphaService : AlphaService;

[RequiredServices("Halcyne.Tests.Core.CycleBService")]
public class CycleAService : CoreService, ICoreService
{
    protected override void Initialize() { }
    protected override void Deinitialize() { }
}

[RequiredServices("Halcyne.Tests.Core.CycleAService")]
public class CycleBService : CoreService, ICoreService
{
    protected override void Initialize() { }
    protected override void Deinitialize() { }
}

[RequiredServices("Halcyne.Tests.Core.NotInstalledService")]
public class NeedsMissingService : CoreService, ICoreService
{
    protected override void Initialize() { }
    protected override void Deinitialize() { }
}

public class FailingService : CoreService, ICoreService
{
    protected override void Initialize() => throw new InvalidOperationException("cannot start");
    protected override void Deinitialize() { }
}

/// <summary>
/// Reports failure through the callback instead of an exception, and the attribute turns that
/// failure into one of the whole core.
/// </summary>
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public class CriticalFailingService : AsyncCoreService, ICoreService
{
    protected override void Initialize(Action<bool> callback) => callback(false);
    protected override void Deinitialize(Action callback) => callback();
}

/// <summary>Finishes on the main thread a few frames later, as a service waiting for a network answer does.</summary>
public class SlowAsyncService : AsyncCoreService, ICoreService
{
    private Action<bool>? pending;
    public static SlowAsyncService? Last { get; private set; }
    public SlowAsyncService() => Last = this;
    protected override void Initialize(Action<bool> callback) => pending = callback;
    /// <summary>
    /// The name is logged before the callback runs, because the callback starts the following
    /// services inside this call and they would otherwise appear ahead of it.
    /// </summary>
    public void Finish(bool result) { Order.Initialized.Add(nameof(SlowAsyncService)); pending?.Invoke(result); }
    protected override void Deinitialize(Action callback) => callback();
}
