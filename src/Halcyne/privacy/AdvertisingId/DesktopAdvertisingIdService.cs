using Halcyne.Runtime;
using Halcyne.Privacy;
using Snackwick.Outside.AdvertisingId;

namespace Halcyne.AdvertisingId;

/// <summary>
/// The advertising identifier of the desktop build, from the identifier stand-in. The stand-in answers on
/// its own thread; the answer comes back to the main thread through <see cref="Utility.ThreadUtility"/>. A change
/// of the user's "limit ad tracking" setting asks again, so the new status reaches every listener.
/// </summary>
public class DesktopAdvertisingIdService : AdvertisingIdService, ICoreService
{
    private AdvertisingIdPlugin? plugin;
    private bool askAgain;

    /// <summary>The stand-in of this run (created on first use).</summary>
    public AdvertisingIdPlugin Plugin => plugin ??= CreatePlugin();

    protected override void Initialize()
    {
        Plugin.LimitAdTrackingChanged += OnLimitAdTrackingChanged;
    }

    protected override void Deinitialize()
    {
        if (plugin != null) plugin.LimitAdTrackingChanged -= OnLimitAdTrackingChanged;
    }

    protected override void FetchAdvertisingIdInfo()
    {
        Log.InfoFormat("{0}::FetchAdvertisingIdInfo", GetType().Name);
        Plugin.FetchAdvertisingIdInfo(new NativeProxy(this, HalcyneRuntime.Current, Snackwick.Engine.Engine.Current));
    }

    private void OnLimitAdTrackingChanged(bool limited)
    {
        // An answer on its way may predate the change: ask again once it is in.
        if (IsAwaitingNativeResponse) askAgain = true;
        else _ = GetAdvertisingIdInfoAsync();
    }

    private void Receive(AdvertisingIdInfo info)
    {
        OnAdvertisingIdInfoReceived(info);
        if (!askAgain) return;
        askAgain = false;
        _ = GetAdvertisingIdInfoAsync();
    }

    private static AdvertisingIdPlugin CreatePlugin()
    {
        var created = AdvertisingIdPlugin.For(Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("No engine runs."));
        var node = Core.Config?.GetDeserializedPropertyTree<AdvertisingIdConfigNode>(AdvertisingIdConfigNode.NodeKey) ?? new AdvertisingIdConfigNode();
        created.Supported = node.desktopSupported;
        created.AnswerDelay = TimeSpan.FromSeconds(Math.Max(0f, node.desktopAnswerDelaySeconds));
        return created;
    }

    private sealed class NativeProxy(DesktopAdvertisingIdService service, HalcyneRuntime runtime, Snackwick.Engine.Engine? engine) : IAdvertisingIdListener
    {
        public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string errorMessage)
        {
            Log.InfoFormat("{0}::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: {1} id: {2} errorMessage: {3}", nameof(NativeProxy), isLimitAdTrackingEnabled, id, errorMessage);
            var info = new AdvertisingIdInfo(
                IsSupported: errorMessage != AdvertisingIdPlugin.NotSupportedError,
                Id: id ?? string.Empty,
                ConsentStatus: isLimitAdTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted,
                ErrorMessage: errorMessage ?? string.Empty);
            MainThreadReturn.Post(runtime, engine, () => service.Receive(info));
        }
    }
}
