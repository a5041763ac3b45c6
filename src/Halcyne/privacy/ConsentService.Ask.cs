/*
 * Asks the user for consent through the configured views and applies what they return. A public
 * entry point opens a main-thread scope and hands over to a private async method, which creates
 * each view by reflection, shows it and collects the states. ApplyConsentStatusChange then
 * compares those states with a snapshot of the statuses taken before the first view was shown, so
 * the snapshot must precede showing. The automatic ask works out which types are still unknown and
 * goes through the same Ask method.
 */
using System.Text;

namespace Halcyne.Privacy;

public partial class ConsentService
{
    private const string AskMethod = nameof(AskForConsentAsync);

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // The scope is disposed when this method returns, which is at the first await in Ask that
        // does not complete at once; it does not span the whole ask.
        using var scope = MainThreadScope.Enter();
        return Ask(consentType);
    }

    private async Task<ConsentViewResult> Ask(ConsentType consentType)
    {
        // One unsupported bit refuses the whole request before any view is shown: PrivacyPolicy
        // and Analytics with only Analytics supported leaves PrivacyPolicy here. ConsentType.None
        // passes, matches no view and succeeds with an empty list.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                nameof(ConsentService), AskMethod, ConsentTypeNames.Format(unsupported), ConsentTypeNames.Format(supportedConsentTypes), nameof(ConsentConfigNode));
            return new ConsentViewResult("Unable to ask for consent. Unsupported consent type.");
        }
        if (consentStatusController != null) await consentStatusController.WaitForInitialization();

        var previous = GetConsentStatuses();
        var collected = new List<ConsentState>();
        foreach (var info in (consentViewsInfo ?? []).ToArray())
        {
            // One shared type is enough to select a view, which is then shown all the types
            // configured for it, including ones the caller did not request.
            if ((info.ConsentTypes & consentType) == 0) continue;
            string viewName = info.ViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", nameof(ConsentService), AskMethod, ConsentTypeNames.Format(info.ConsentTypes), viewName);
            var view = CreateView(info.ViewType);
            if (view == null || (info.ConsentTypes & ~view.SupportedConsentTypes) != 0)
            {
                var viewSupports = view?.SupportedConsentTypes ?? ConsentType.None;
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    nameof(ConsentService), AskMethod, viewName, ConsentTypeNames.Format(consentType & ~viewSupports), ConsentTypeNames.Format(consentType), nameof(ConsentConfigNode));
                return new ConsentViewResult("Configuration error. Invalid consent type for view.");
            }
            var result = await view.Show(GetConsentStatuses(info.ConsentTypes));
            Log.Info(() => DescribeResult(viewName, info.ConsentTypes, result));
            // Nothing is applied until every view has succeeded, so a failure here also drops the
            // answers collected from earlier views.
            if (result.IsFailed) return result;
            collected.AddRange(result.ConsentsStates ?? []);
        }
        ApplyConsentStatusChange(previous, collected);
        return new ConsentViewResult(collected);
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        using var scope = MainThreadScope.Enter();
        return OpenManagement();
    }

    private async Task<ConsentViewResult> OpenManagement()
    {
        var info = consentConfigurationView;
        if (info?.ViewType == null) return new ConsentViewResult("Configuration consent view is not configured.");
        var previous = GetConsentStatuses();
        var view = CreateView(info.ViewType);
        if (view == null) return new ConsentViewResult("Configuration consent view is not configured.");
        // Every single type is passed, whether or not a configured view can ask for it.
        var result = await view.Show(GetConsentStatuses(ConsentType.All));
        if (!result.IsFailed) ApplyConsentStatusChange(previous, result.ConsentsStates ?? []);
        return result;
    }

    /// <summary>
    /// Writes and announces every returned state that differs from its status before the ask, then saves
    /// once if anything changed.
    /// </summary>
    public void ApplyConsentStatusChange(IReadOnlyDictionary<ConsentType, ConsentStatus> previous, IReadOnlyList<ConsentState> states)
    {
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(states);
        bool changed = false;
        foreach (var state in states)
        {
            // A type missing from the snapshot counts as Unknown, so a returned Unknown for it is
            // skipped while Denied is written and announced.
            var before = previous.TryGetValue(state.ConsentType, out var b) ? b : ConsentStatus.Unknown;
            if (before == state.ConsentStatus) continue;
            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.", nameof(ConsentService), nameof(ApplyConsentStatusChange),
                ConsentTypeNames.Format(state.ConsentType), before.ToString(), state.ConsentStatus.ToString());
            consentStatusController?.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            ConsentStatusChanged?.Invoke(state.ConsentType, state.ConsentStatus);
            changed = true;
        }
        if (changed) _ = consentStatusController?.SaveConsentStatuses();
    }

    private async Task AskForConsentAutomatically()
    {
        Log.InfoFormat("{0} {1}", nameof(ConsentService), "AskForConsentAutomatically");
        // Null and None differ: null, when the configuration has no list, lets every unknown type
        // through, while None, from a list without automatic entries, lets none through.
        ConsentType? automaticMask = null;
        if (configNode?.consentTypeViewConfigurations is { } entries)
        {
            var mask = ConsentType.None;
            foreach (var entry in entries)
                if (entry.askForConsentAutomatically && !string.IsNullOrEmpty(entry.consentViewTypeName)) mask |= entry.consentType;
            automaticMask = mask;
        }
        // Statuses are read only after this wait, because an Unknown reading is what puts a type
        // into the ask.
        if (consentStatusController != null) await consentStatusController.WaitForInitialization();
        var ask = ConsentType.None;
        foreach (var single in consentTypeValues)
        {
            if (ReadStatus(single) != ConsentStatus.Unknown) continue;
            if (automaticMask is { } m && (m & single) == 0) continue;
            ask |= single;
        }
        // The types go out as one mask, so a view configured for several of them is shown once.
        if (ask != ConsentType.None) await Ask(ask);
    }

    /// <summary>
    /// Gives null for an abstract type, one without a public parameterless constructor, or one that
    /// is not an IConsentView; callers turn that into a failed result.
    /// </summary>
    private static IConsentView? CreateView(Type viewType) =>
        viewType.IsAbstract || viewType.GetConstructor(Type.EmptyTypes) == null ? null : Activator.CreateInstance(viewType) as IConsentView;

    private static string DescribeResult(string viewName, ConsentType types, ConsentViewResult result)
    {
        var text = new StringBuilder();
        text.Append(nameof(ConsentService)).Append(' ').Append(AskMethod).Append(" for type ").Append(ConsentTypeNames.Format(types))
            .Append(" using view ").Append(viewName).Append(". Result is ");
        if (result.IsFailed) text.Append("an error: '").Append(result.Error).Append("'.");
        else
            foreach (var state in result.ConsentsStates ?? [])
                text.Append('\n').Append(ConsentTypeNames.Format(state.ConsentType)).Append(" : ").Append(state.ConsentStatus.ToString());
        return text.ToString();
    }
}
