namespace Halcyne.Privacy;

/// <summary>
/// The advertising-identifier "view": the operating system owns this decision, so it answers at once with
/// the states it was given; the status itself is read from the advertising identifier service.
/// </summary>
public class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => Task.FromResult(new ConsentViewResult(consentsStates));
}
