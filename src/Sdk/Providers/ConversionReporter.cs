using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// Reports conversion values from lifetime ad revenue and purchases. The facade creates one at start-up
/// (the mid-core variant when the local "HC_MidCore" says so); it registers itself as the run's single
/// reporter. On this platform reporting is off from construction: every update is ignored.
/// </summary>
public abstract class ConversionReporter
{
    protected ConversionReporter()
    {
        if (Engine.Current is { } engine) KestroState.For(engine).ConversionReporter = this;
    }

    /// <summary>The reporter of the running engine, or null before the facade created one.</summary>
    public static ConversionReporter? Instance => Engine.Current is { } engine ? KestroState.For(engine).ConversionReporter : null;

    /// <summary>False on this platform: the reporter ignores every update.</summary>
    public bool IsEnabled { get; protected set; }

    /// <summary>The lifetime ad revenue after an impression, in US dollars.</summary>
    public void UpdateConversionValue(double lifetimeRevenue)
    {
        if (!IsEnabled) return;
        OnRevenue(lifetimeRevenue);
    }

    /// <summary>An in-app purchase was validated.</summary>
    public void OnInAppPurchase()
    {
        if (!IsEnabled) return;
        OnPurchase();
    }

    protected abstract void OnRevenue(double lifetimeRevenue);

    protected abstract void OnPurchase();
}

/// <summary>The standard conversion reporter.</summary>
public sealed class StandardConversionReporter : ConversionReporter
{
    protected override void OnRevenue(double lifetimeRevenue) { }

    protected override void OnPurchase() { }
}

/// <summary>The conversion reporter of mid-core games ("HC_MidCore").</summary>
public sealed class MidCoreConversionReporter : ConversionReporter
{
    protected override void OnRevenue(double lifetimeRevenue) { }

    protected override void OnPurchase() { }
}
