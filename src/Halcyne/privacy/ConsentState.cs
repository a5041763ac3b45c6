namespace Halcyne.Privacy;

/// <summary>The status of one single consent type.</summary>
public readonly record struct ConsentState(ConsentType ConsentType, ConsentStatus ConsentStatus);

/// <summary>
/// What a consent view (or an ask) answers: either the new states, or an error text. A result counts as
/// failed when <see cref="Error"/> is not empty.
/// </summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        ConsentsStates = consentsStates;
    }

    public ConsentViewResult(string error)
    {
        Error = error;
    }

    /// <summary>The error text; null on success.</summary>
    public string? Error { get; }

    /// <summary>The states the view returned; null on error.</summary>
    public IReadOnlyList<ConsentState>? ConsentsStates { get; }

    public bool IsFailed => !string.IsNullOrEmpty(Error);
}
