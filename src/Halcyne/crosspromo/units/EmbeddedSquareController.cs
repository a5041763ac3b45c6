namespace Halcyne.CrossPromo;

/// <summary>Hands out embedded squares (video only, no host page); keeps no list of them.</summary>
public sealed class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service) : base(service) { }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } queue) return null;
        var element = queue.GetNextReadyQueueElement(false, true);
        return element == null ? null : new EmbeddedSquare(Service, element.localContentAssetUrl, InfoFor(placement, element));
    }
}
