/*
 * Turns the close message of a native dialog into a finished task. Show creates the proxy object,
 * subscribes to it, routes the plugin's messages and then opens the dialog, in that order, so a
 * close message finds its receiver. The message travels from the plugin's sink through the
 * main-thread queue to Deliver, then by method name to the controller, whose PopupClosed event
 * runs OnPopupClosed and completes the task Show awaits.
 */
using Halcyne.Runtime;
using Halcyne.Metadata;
using Snackwick.Engine;
using Snackwick.Outside.Privacy;

namespace Halcyne.Privacy;

/// <summary>
/// The consent view that asks the user to accept the privacy policy and the terms of service in the
/// privacy plugin's dialog. Accepting is the only way out, so every type it was asked about comes back
/// granted. The plugin's close message arrives on its own thread and comes back to the main thread
/// through <see cref="Utility.ThreadUtility"/> before it reaches the proxy object.
/// </summary>
public class PrivacyPolicyView : IConsentView
{
    public const string NativeProxyName = "core_default_pp_tos_view";
    public const string ClosedMessage = "NativePopupClosed";

    private TaskCompletionSource? taskCompletionSource;
    private PrivacyPolicyViewController? controller;

    public ConsentType SupportedConsentTypes =>
        ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        // A second Show on the same instance gets an error result and leaves the open dialog's
        // task and proxy untouched.
        if (taskCompletionSource != null) return new ConsentViewResult("Can't show multiple consent screens at once");
        var pending = new TaskCompletionSource();
        taskCompletionSource = pending;
        controller = NativeProxyRegistry.GetOrAddNativeProxy<PrivacyPolicyViewController>(NativeProxyName);
        controller.PopupClosed += OnPopupClosed;

        var metadata = Core.GetService<IApplicationMetadataService>();
        string privacyPolicyUrl = metadata?.GetPrivacyPolicyUrl() ?? string.Empty;
        string termsOfServiceUrl = metadata?.GetTermsOfServiceUrl() ?? string.Empty;

        var node = Core.Config?.GetDeserializedPropertyTree<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.NodeKey) ?? new PrivacyPolicyViewConfigNode();
        var plugin = ConnectPlugin(node);
        plugin.ConfigureTosAndPrivacyPolicyPopup(node.pauseGameWhenDisplayingPopup);

        var texts = Texts(node);
        plugin.ShowTosAndPrivacyPolicyPopup(texts.Title, texts.Content, texts.TermsLabel, texts.PolicyLabel, texts.AcceptLabel,
            termsOfServiceUrl, privacyPolicyUrl, texts.Cancel);

        await pending.Task;
        taskCompletionSource = null;
        // The previous status plays no part: PrivacyPolicy as Unknown and Analytics as Denied both
        // come back Granted, in the order given.
        return new ConsentViewResult(consentsStates.Select(s => new ConsentState(s.ConsentType, ConsentStatus.Granted)).ToList());
    }

    private void OnPopupClosed()
    {
        if (controller != null) controller.PopupClosed -= OnPopupClosed;
        controller = null;
        NativeProxyRegistry.RemoveNativeProxy(NativeProxyName);
        // Completion comes last because the rest of Show may run inside this call; by then the
        // proxy is gone and its name is free for another dialog.
        taskCompletionSource?.TrySetResult();
    }

    /// <summary>
    /// Keys are looked up only when the service exists and the node asks for it; otherwise the
    /// literal texts are used, with an error logged if localisation was asked for but no service
    /// exists.
    /// </summary>
    private static (string Title, string Content, string TermsLabel, string PolicyLabel, string AcceptLabel, string Cancel) Texts(PrivacyPolicyViewConfigNode node)
    {
        var localization = Core.GetService<ILocalizationService>();
        if (localization == null)
        {
            if (node.useLocalizationModule) Log.Error("There is no Localization module in the project. Check your Privacy Policy View Config Node.");
        }
        else if (node.useLocalizationModule)
        {
            return (localization.GetString(node.popupTitleKey), localization.GetString(node.popupContentKey),
                localization.GetString(node.termsOfServiceButtonLabelKey), localization.GetString(node.privacyPolicyButtonLabelKey),
                localization.GetString(node.acknowledgeButtonLabelKey), localization.GetString(node.cancelMessageKey));
        }
        return (node.popupTitleText, node.popupContentText, node.termsOfServiceButtonLabelText, node.privacyPolicyButtonLabelText,
            node.acknowledgeButtonLabelText, node.cancelMessageText);
    }

    /// <summary>The dialog plugin of this run, its messages routed back to the main thread and delivered by object name.</summary>
    private static PrivacyPopupPlugin ConnectPlugin(PrivacyPolicyViewConfigNode node)
    {
        var engine = Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("No engine runs.");
        var plugin = PrivacyPopupPlugin.For(engine);
        // A negative delay becomes null, 0 becomes TimeSpan.Zero, and the default 1 becomes one
        // second.
        plugin.HeadlessAcceptDelay = node.headlessAcceptDelaySeconds < 0 ? null : TimeSpan.FromSeconds(node.headlessAcceptDelaySeconds);
        var runtime = HalcyneRuntime.Current;
        // The sink may run on the plugin's thread, so it only queues; the scene lookup in Deliver
        // waits for the main thread.
        plugin.MessageSink = (objectName, method) => MainThreadReturn.Post(runtime, engine, () => Deliver(objectName, method));
        return plugin;
    }

    private static void Deliver(string objectName, string method)
    {
        // Looked up at delivery rather than when queued, as the proxy may have been removed in
        // between; a late message is then logged and dropped.
        var target = GameObject.Find(NativeProxyRegistry.ParentName)?.transform.Find(objectName)?.gameObject;
        if (target == null)
        {
            Log.WarningFormat("Native message '{0}' for '{1}' has no receiver.", method, objectName);
            return;
        }
        target.SendMessage(method);
    }
}
