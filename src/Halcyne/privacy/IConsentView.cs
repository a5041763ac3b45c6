namespace Halcyne.Privacy;

/// <summary>
/// One way of asking the user. Created by type name with a parameterless constructor, a new instance for
/// every showing.
/// </summary>
public interface IConsentView
{
    /// <summary>The types this view can ask for.</summary>
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Asks about the given current states and completes with the new ones (or an error).</summary>
    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates);
}
