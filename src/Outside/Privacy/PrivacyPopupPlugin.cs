using Snackwick.Engine;
using Snackwick.Outside.Opening;

namespace Snackwick.Outside.Privacy;

/// <summary>
/// The privacy plugin of the desktop build: a modal dialog drawn with the screen UI over the game, with a
/// title, a text, "Terms of Service" and "Privacy Policy" link buttons and an accept button. A link opens
/// its address through <see cref="AddressOpener"/> and the dialog stays; accepting closes it, and then the
/// plugin sends "NativePopupClosed" to the object "core_default_pp_tos_view" from a thread of its own
/// through <see cref="MessageSink"/>. In a run without a window the dialog accepts by itself after
/// <see cref="HeadlessAcceptDelay"/> of real time. Calls come from the main thread; one per engine.
/// </summary>
public sealed class PrivacyPopupPlugin : IEngineSystem
{
    public const string ReceiverObjectName = "core_default_pp_tos_view";
    public const string ClosedMessage = "NativePopupClosed";

    /// <summary>Sort order of the dialog's canvas: above the HUD and tools, below the scene fader, so it shows once the fader uncovers.</summary>
    public const int SortingOrder = 900;

    /// <summary>Sort order while the game is paused: a paused game would hold the fader, so the dialog goes on top of it.</summary>
    public const int PausedSortingOrder = 1100;

    private readonly Snackwick.Engine.Engine engine;
    private bool pauseGame;
    private int showCount;

    private PrivacyPopupPlugin(Snackwick.Engine.Engine engine) => this.engine = engine;

    public static PrivacyPopupPlugin For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<PrivacyPopupPlugin>() is { } existing) return existing;
        var created = new PrivacyPopupPlugin(engine);
        engine.AddSystem(created);
        return created;
    }

    /// <summary>Receives (object name, method name) on the plugin's own thread when the dialog closes.</summary>
    public Action<string, string>? MessageSink { get; set; }

    /// <summary>Headless runs accept after this much real time; null never.</summary>
    public TimeSpan? HeadlessAcceptDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Whether this run has no window (headless runs answer by themselves).</summary>
    public bool IsHeadless => engine.Options.BatchMode && engine.Render is null;

    /// <summary>The dialog on screen, or null.</summary>
    public PrivacyPopupDialog? Dialog { get; private set; }

    public int ShowCount => showCount;

    /// <summary>Whether the game is paused while the dialog is shown.</summary>
    public void ConfigureTosAndPrivacyPolicyPopup(bool pauseGameWhileShown) => pauseGame = pauseGameWhileShown;

    public void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsOfServiceLabel, string privacyPolicyLabel,
        string acceptLabel, string termsOfServiceUrl, string privacyPolicyUrl, string cancelMessage)
    {
        if (Dialog != null && !Dialog.IsDestroyed) Dialog.Close(notify: false);
        showCount++;
        var texts = new PrivacyPopupTexts(title ?? "", description ?? "", termsOfServiceLabel ?? "", privacyPolicyLabel ?? "", acceptLabel ?? "",
            termsOfServiceUrl ?? "", privacyPolicyUrl ?? "", cancelMessage ?? "");
        float previousTimeScale = engine.Clock.timeScale;
        bool paused = pauseGame;
        if (paused) engine.Clock.timeScale = 0f;
        Dialog = PrivacyPopupDialog.Build(texts, paused ? PausedSortingOrder : SortingOrder, AddressOpener.For(engine));
        Dialog.HeadlessAcceptDelay = IsHeadless ? HeadlessAcceptDelay : null;
        Dialog.Accepted += () =>
        {
            Dialog = null;
            // Leave the time scale alone if something else changed it meanwhile.
            if (paused && engine.Clock.timeScale == 0f) engine.Clock.timeScale = previousTimeScale;
            SendClosedFromPluginThread();
        };
    }

    private void SendClosedFromPluginThread()
    {
        var sink = MessageSink;
        if (sink == null) return;
        var thread = new Thread(() => sink(ReceiverObjectName, ClosedMessage)) { IsBackground = true, Name = "PrivacyPopupPlugin" };
        thread.Start();
    }
}

/// <summary>The texts and addresses of one showing of the dialog.</summary>
public sealed record PrivacyPopupTexts(string Title, string Description, string TermsOfServiceLabel, string PrivacyPolicyLabel,
    string AcceptLabel, string TermsOfServiceUrl, string PrivacyPolicyUrl, string CancelMessage);
