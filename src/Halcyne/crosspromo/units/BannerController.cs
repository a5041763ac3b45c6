/*
 * Creates banners and routes the plugin's banner events to the banner each one names. Initialize
 * puts this controller into a per-engine slot, because the plugin calls a static method that has
 * no instance. HandleAdEvent passes each event to the main thread, where Handle reads the slot and
 * finds the ad by its id. Events handled while the slot is empty are logged and dropped.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halcyne.CrossPromo;

public sealed class BannerController : WebViewAdController<Banner>
{
    private static readonly PerEngine<BannerController> controller = new();
    private static readonly PerEngine<StrongBox<Vector2>> supportedBannerSize = new();

    public BannerController(CrossPromoService service) : base(service) { }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    protected override Banner Create(string identifier, string host, string content, DisplayedAdInfo info) => new(Service, identifier, host, content, info);

    public override void Initialize()
    {
        controller.Value = this;
        GetSupportedBannerSize();
    }

    public override void Deinitialize() => controller.ClearIf(this);

    /// <summary>The banner size the pages are made for: 320 × 50.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        var box = supportedBannerSize.Value ??= new StrongBox<Vector2>(Vector2.Zero);
        // A stored size within 0.00001 of zero counts as unset, since 1e-10 is compared with the
        // squared distance. The first call finds (0, 0) and stores 320 × 50; later calls get 320²
        // + 50² = 104900 and return the stored value.
        if (Vector2.DistanceSquared(box.Value, Vector2.Zero) < 1e-10f) box.Value = new Vector2(320, 50);
        return box.Value;
    }

    /// <summary>The plugin's listener callback (any thread).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => OnMainThread(() => Handle(adId, eventId, data));

    private static void Handle(string adId, string eventId, string data)
    {
        var self = controller.Value;
        if (self == null)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "click":
                // An id that matches no banner gives null, and the event is then ignored.
                self.Find(adId)?.Click();
                break;
            case "hidden":
                Log.Info("[CP] Banner hidden.");
                break;
            case "override":
                Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
                self.Find(adId)?.MarkDestroyed();
                break;
            case "unloaded":
                self.Forget(adId);
                break;
            case "shown":
                // Text other than "true" in any letter case, null included, reports false here.
                self.Find(adId)?.OnExecuted(AdEventText.ParseBool(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for banner with id " + adId + " and data: " + data);
                break;
        }
    }
}
