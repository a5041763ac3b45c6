using Halcyne.Privacy;

namespace Halcyne.AdvertisingId;

/// <summary>The device's advertising identifier and what its ad-tracking setting means for consent.</summary>
public sealed record AdvertisingIdInfo(bool IsSupported, string Id, ConsentStatus ConsentStatus, string ErrorMessage);
