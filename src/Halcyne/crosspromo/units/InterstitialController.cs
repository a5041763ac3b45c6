/*
 * Creates interstitial ads and turns the plugin's text events into calls on them. Initialize puts
 * this controller into a per-engine slot; the static HandleAdEvent moves to the main thread, reads
 * that slot, finds the ad by identifier and acts on the event name. An ad stays findable until its
 * "hidden" event has been handled.
 */
namespace Halcyne.CrossPromo;

public sealed class InterstitialController : WebViewAdController<Interstitial>
{
    private static readonly PerEngine<InterstitialController> controller = new();

    public InterstitialController(CrossPromoService service) : base(service) { }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    protected override Interstitial Create(string identifier, string host, string content, DisplayedAdInfo info) => new(Service, identifier, host, content, info);

    public override void Initialize() => controller.Value = this;

    /// <summary>
    /// Clears the slot only while it still holds this controller, so a late call can't remove a
    /// successor that is already initialized.
    /// </summary>
    public override void Deinitialize() => controller.ClearIf(this);

    /// <summary>The plugin's listener callback (any thread).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => OnMainThread(() => Handle(adId, eventId, data));

    private static void Handle(string adId, string eventId, string data)
    {
        var self = controller.Value;
        if (self == null)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }
        var ad = self.Find(adId);
        switch (eventId)
        {
            case "click":
                if (ad != null) ad.Click();
                else Log.Warning("Received a 'clicked' event for interstitial which is no longer available.");
                break;
            case "hidden":
                if (ad != null)
                {
                    // Hidden is raised while the ad is still in ActiveAds; once it is forgotten, a
                    // second "hidden" with the same id only logs the warning.
                    ad.Hide();
                    self.Forget(adId);
                }
                else Log.Warning("Received a 'hidden' event for interstitial which is no longer available.");
                break;
            case "shown":
                if (ad != null) ad.OnExecuted(AdEventText.ParseBool(data));
                else Log.Warning("Received an 'executed' event for interstitial which is no longer available.");
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data);
                break;
        }
    }
}
