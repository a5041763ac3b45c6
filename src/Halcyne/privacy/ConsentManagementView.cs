using System.Runtime.CompilerServices;

namespace Halcyne.Privacy;

/// <summary>A screen that lets the user review and change every consent status (the game's privacy choices).</summary>
public interface IConsentManagementPresenter
{
    /// <summary>Shows the states and completes with the ones the user left it with (main thread).</summary>
    Task<IReadOnlyList<ConsentState>> Present(IReadOnlyList<ConsentState> consentsStates);
}

/// <summary>
/// The consent-management view: hands the states to the presenter the game registered for this run and
/// returns what the user chose. Without a presenter it fails, and nothing is applied.
/// </summary>
public class ConsentManagementView : IConsentView
{
    public const string NoPresenterError = "No consent management screen is available.";

    private static readonly ConditionalWeakTable<object, IConsentManagementPresenter> presenters = new();

    public ConsentType SupportedConsentTypes => ConsentType.All;

    /// <summary>Sets (or with null removes) the presenter of the running engine.</summary>
    public static void SetPresenter(IConsentManagementPresenter? presenter)
    {
        var engine = Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("No engine runs.");
        presenters.Remove(engine);
        if (presenter != null) presenters.Add(engine, presenter);
    }

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        if (Snackwick.Engine.Engine.Current is not { } engine || !presenters.TryGetValue(engine, out var presenter))
            return new ConsentViewResult(NoPresenterError);
        var chosen = await presenter.Present(consentsStates);
        return new ConsentViewResult(chosen);
    }
}
