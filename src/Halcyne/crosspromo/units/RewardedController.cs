/*
 * Connects the rewarded page's plugin events to the ad objects this controller creates. An event
 * enters through the static HandleAdEvent, moves to the main thread, and is matched first to the
 * running engine's controller and then to the ad by identifier. The closing event carries the
 * reward result and is the one that drops the ad from the lookup.
 */
namespace Halcyne.CrossPromo;

public sealed class RewardedController : WebViewAdController<Rewarded>
{
    private static readonly PerEngine<RewardedController> controller = new();

    public RewardedController(CrossPromoService service) : base(service) { }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    /// <summary>The running engine's controller, once the cross-promotion service has started it.</summary>
    public static RewardedController? Current => controller.Value;

    protected override Rewarded Create(string identifier, string host, string content, DisplayedAdInfo info) => new(Service, identifier, host, content, info);

    public override void Initialize() => controller.Value = this;

    public override void Deinitialize() => controller.ClearIf(this);

    /// <summary>The plugin's listener callback (any thread).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => OnMainThread(() => Handle(adId, eventId, data));

    private static void Handle(string adId, string eventId, string data)
    {
        // The slot is read when the event runs, not when it arrives, so an event handled after
        // Deinitialize logs the error and stops.
        var self = controller.Value;
        if (self == null)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }
        var ad = self.Find(adId);
        switch (eventId)
        {
            case "click":
                if (ad != null) ad.Click();
                else Log.Warning("Received a 'clicked' event for rewarded which is no longer available.");
                break;
            // Both names close the ad through the same code, and data decides the reward.
            case "OnAdHidden":
            case "hidden":
                if (ad != null)
                {
                    ad.HideWithResult(AdEventText.ParseBool(data));
                    self.Forget(adId);
                }
                else Log.Warning("Received a 'hidden' event for rewarded which is no longer available.");
                break;
            case "shown":
                // An impression is reported only when data parses as true; otherwise OnExecuted
                // raises ShowFailed.
                if (ad != null) ad.OnExecuted(AdEventText.ParseBool(data));
                else Log.Warning("Received an 'executed' event for rewarded which is no longer available.");
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data);
                break;
        }
    }
}
