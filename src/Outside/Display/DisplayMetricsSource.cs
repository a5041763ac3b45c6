namespace Snackwick.Outside.Display;

/// <summary>
/// The run's display metrics: the desktop host puts in a source that reads the window's monitor (its
/// physical size and resolution); without a window the configured phone answers.
/// </summary>
public static class DisplayMetricsSource
{
    public static IDisplayMetricsSource For(Snackwick.Engine.Engine engine) => StandIns.Get<IDisplayMetricsSource>(engine, _ => new ConfiguredDisplay());

    public static void Use(Snackwick.Engine.Engine engine, IDisplayMetricsSource source) => StandIns.Set(engine, source);
}

/// <summary>A display given by settings: by default a 1080 × 2340 phone at 400 dpi (about 6.4 inches).</summary>
public sealed class ConfiguredDisplay : IDisplayMetricsSource
{
    public DisplayMetrics Metrics { get; set; } = new(1080, 2340, 400f, 400f);

    public DisplayMetrics GetMetrics() => Metrics;
}

/// <summary>A display read through functions (a window's monitor); a failing read or a zero size throws.</summary>
public sealed class MonitorDisplay(Func<(int WidthPixels, int HeightPixels, float WidthMillimetres, float HeightMillimetres)> read) : IDisplayMetricsSource
{
    public DisplayMetrics GetMetrics()
    {
        var (w, h, wmm, hmm) = read();
        if (w <= 0 || h <= 0 || wmm <= 0 || hmm <= 0) throw new InvalidOperationException("the monitor reports no physical size");
        return new DisplayMetrics(w, h, w / (wmm / 25.4f), h / (hmm / 25.4f));
    }
}
