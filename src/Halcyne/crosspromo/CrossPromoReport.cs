/*
 * Gathers the counters of the current run into one nested record for the run report. Snapshot
 * fetches the service from Core, walks the AdUnit values for queue figures, then adds download,
 * impression, click and web view numbers. The values are read one after the other with no common
 * lock, so figures taken while downloads run may not match each other exactly.
 */
using Halcyne.CrossPromo.Zelvo;
using Snackwick.Outside.WebView;

namespace Halcyne.CrossPromo;

/// <summary>One unit in the run report: placements, ads queued and ready.</summary>
public sealed record CrossPromoUnitReport(bool Available, int Placements, int Queued, int Ready);

/// <summary>The "crossPromo" part of the run report.</summary>
public sealed record CrossPromoReport(
    bool Initialized,
    string QueueState,
    int QueueCalls,
    IReadOnlyDictionary<string, CrossPromoUnitReport> Units,
    object Downloads,
    object Impressions,
    object Clicks,
    WebViewState? WebView)
{
    /// <summary>The state of the current run's service and web view; null when the service is not registered.</summary>
    public static CrossPromoReport? Snapshot()
    {
        var service = Core.GetService<CrossPromoService>();
        if (service == null) return null;
        // Ordinal sorting by unit name gives the report the same key order in each run, with
        // Banner before EmbeddedSquare.
        var units = new SortedDictionary<string, CrossPromoUnitReport>(StringComparer.Ordinal);
        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            if (service.GetAdUnitController(unit) is not AdUnitControllerBase controller) continue;
            var queues = controller.Queues;
            units[unit.ToString()] = new CrossPromoUnitReport(controller.IsAvailable, queues.Count, queues.Sum(q => q.Count), queues.Sum(q => q.ReadyCount));
        }
        var d = service.AssetsDownloadManager.Counts;
        var c = service.DispatchCounts;
        // Queue state and calls come from this one source class; with another source, or none, the
        // report shows "none" and 0.
        var source = service.WaterfallsSource as ZelvoWaterfallSource;
        var zelvo = service.ImpressionTargets.OfType<ZelvoImpressionTarget>().FirstOrDefault();
        return new CrossPromoReport(
            service.IsInitialized,
            source?.QueueState ?? "none",
            source?.QueueCalls ?? 0,
            units,
            new { started = d.Started, succeeded = d.Succeeded, failed = d.Failed, requests = d.Requests, waiting = d.Waiting },
            new { handled = c.ImpressionsHandled, unhandled = c.ImpressionsUnhandled, eventsSent = zelvo?.EventsSent ?? 0, eventsAccepted = zelvo?.EventsAccepted ?? 0 },
            new { handled = c.ClicksHandled, unhandled = c.ClicksUnhandled },
            WebViewAdPlugin.Current?.State);
    }
}
