using Snackwick.Outside.WebView;

namespace Snackwick.App;

/// <summary>
/// The web view in the app: a run without a window draws no HTML ad, so it starts its browser only when
/// an ad is actually shown, not in advance once an ad is ready.
/// </summary>
internal static class CrossPromoAppSetup
{
    public static void Prepare(AppOptions options)
    {
        if (Snackwick.Engine.Engine.Current is not { } engine) return;
        WebViewAdPlugin.For(engine).Options.PrewarmWhenReady = !options.Headless;
    }
}
