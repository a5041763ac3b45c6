using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halcyne.CrossPromo;

/// <summary>
/// What banners, interstitials and rewarded ads share: an HTML host page and its content file shown by the
/// web-view plugin, one impression per ad object, clicks through the service's click targets.
/// </summary>
public abstract class WebViewAd : IAd
{
    internal const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    protected WebViewAd(CrossPromoService service, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service = service;
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl;
        this.localContentAssetUrl = localContentAssetUrl;
        currentlyDisplayedAdInfo = info;
    }

    protected CrossPromoService Service { get; }

    public string identifier { get; }
    public string localHostAssetUrl { get; }
    public string localContentAssetUrl { get; }
    public DisplayedAdInfo currentlyDisplayedAdInfo { get; }
    public bool isDestroyed { get; protected set; }
    public bool impressionTracked { get; private set; }

    public abstract AdUnit Unit { get; }

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public abstract void Show();
    public abstract void Hide();
    public abstract void Destroy();

    /// <summary>Reports the display once per ad object; later calls do nothing.</summary>
    public void Impress()
    {
        if (impressionTracked) return;
        impressionTracked = true;
        Service.ExecuteImpression(Unit, currentlyDisplayedAdInfo);
    }

    public void Click() => MainThreadFlow.Run(ClickCore);

    private async void ClickCore()
    {
        try
        {
            await Service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            Clicked?.Invoke();
        }
#pragma warning disable CA1031 // a click failure is logged; the ad stays usable
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
#pragma warning restore CA1031
    }

    /// <summary>The plugin's "shown" answer: a display is an impression and <see cref="Shown"/>, a failure <see cref="ShowFailed"/>.</summary>
    internal void OnExecuted(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
        }
        else
        {
            ShowFailed?.Invoke();
        }
    }

    /// <summary>False (after the usability error) when the ad has been destroyed.</summary>
    protected bool CheckUsable()
    {
        if (!isDestroyed) return true;
        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }

    protected void RaiseHidden() => Hidden?.Invoke();

    internal void MarkDestroyed() => isDestroyed = true;

    /// <summary>The JSON map that tells the host page where its content file lies.</summary>
    protected string BuildContents() => ContentsJson(localContentAssetUrl);

    public static string ContentsJson(string localContentAssetUrl)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, IndentCharacter = '\t', IndentSize = 1, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("$asset_path_0$", localContentAssetUrl);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
