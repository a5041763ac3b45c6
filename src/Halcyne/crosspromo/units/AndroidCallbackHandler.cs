using Snackwick.Outside.WebView;

namespace Halcyne.CrossPromo;

/// <summary>The listener handed to the web-view plugin: forwards each event, on the plugin's thread, to one callback.</summary>
public sealed class AndroidCallbackHandler : IWebViewAdEventListener
{
    private readonly Action<string, string, string> callback;

    public AndroidCallbackHandler(Action<string, string, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
    }

    public void OnAdEventReceived(string adId, string eventId, string data) => callback(adId, eventId, data);
}
