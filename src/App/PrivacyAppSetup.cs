using Snackwick.Outside.Opening;

namespace Snackwick.App;

/// <summary>
/// Routes the engine's address opening through the safe opener (http and https only, no shell). A run
/// without a window records addresses but starts no browser.
/// </summary>
internal static class PrivacyAppSetup
{
    public static void Prepare(AppOptions options)
    {
        if (Snackwick.Engine.Engine.Current is not { } engine) return;
        var opener = AddressOpener.For(engine);
        if (options.Headless) opener.Launcher = _ => true;
        engine.UrlOpener = opener.Open;
    }
}
