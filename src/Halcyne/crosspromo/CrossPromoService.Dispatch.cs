using System.Globalization;

namespace Halcyne.CrossPromo;

public sealed partial class CrossPromoService
{
    /// <summary>Impressions and clicks that some target handled or none did (run report).</summary>
    public (int ImpressionsHandled, int ImpressionsUnhandled, int ClicksHandled, int ClicksUnhandled) DispatchCounts =>
        (Volatile.Read(ref impressionsHandled), Volatile.Read(ref impressionsUnhandled), Volatile.Read(ref clicksHandled), Volatile.Read(ref clicksUnhandled));

    /// <summary>
    /// Reports a display: advances the placement's queue, then offers the impression to each target in
    /// priority order until one handles it. Fire and forget: failures end in log lines.
    /// </summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => MainThreadFlow.Run(() => ExecuteImpressionCore(adUnit, info));

    private async void ExecuteImpressionCore(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            GetAdUnitController(adUnit)?.AdvanceQueue(info.placementIdentifier);
            if (await FirstToHandle(impressionTargets, t => t.ExecuteImpression(adUnit, info), "[cp] Error when processing impression.\n{0}"))
            {
                Interlocked.Increment(ref impressionsHandled);
                return;
            }
            Interlocked.Increment(ref impressionsUnhandled);
            Log.Warning("[cp] Could not find suitable target for impression!");
        }
#pragma warning disable CA1031 // nothing may reach the ad that reported the display
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[cp] Unexpected error while processing impression.\n {0}.", e.Message));
        }
#pragma warning restore CA1031
    }

    /// <summary>Runs a click through the click targets in priority order; always completes normally.</summary>
    public Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info) => MainThreadFlow.Run(() => ExecuteClickCoreAsync(adUnit, info));

    private async Task ExecuteClickCoreAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            if (await FirstToHandle(clickTargets, t => t.ExecuteClick(adUnit, info), "[cp] Error when processing click.\n{0}"))
            {
                Interlocked.Increment(ref clicksHandled);
                return;
            }
            Interlocked.Increment(ref clicksUnhandled);
            Log.Warning("[cp] Could not find suitable target for invoking click!");
        }
#pragma warning disable CA1031 // the click's caller only waits for the end
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[cp] Unexpected error while processing click.\n {0}.", e.Message));
        }
#pragma warning restore CA1031
    }

    /// <summary>Offers to each target in priority order until one handles it; a failing target is logged with
    /// <paramref name="errorFormat"/> and the next one is asked.</summary>
    private static async Task<bool> FirstToHandle<TTarget>(IEnumerable<TTarget> targets, Func<TTarget, Task<bool>> offer, string errorFormat)
    {
        foreach (var target in targets)
        {
            try
            {
                if (await offer(target)) return true;
            }
#pragma warning disable CA1031 // a failing target hands the event to the next one
            catch (Exception e)
            {
                Log.WarningFormat(errorFormat, e);
            }
#pragma warning restore CA1031
        }
        return false;
    }
}
