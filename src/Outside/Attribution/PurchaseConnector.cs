using System.Globalization;

namespace Snackwick.Outside.Attribution;

/// <summary>Which purchases the connector reports by itself.</summary>
[Flags]
public enum AutoLogPurchaseRevenue { None = 0, AutoRenewableSubscriptions = 1, InAppPurchases = 2 }

/// <summary>The purchase callbacks of the connector, on the main thread.</summary>
public interface IPurchaseValidationReceiver
{
    void DidReceivePurchaseRevenueValidationInfo(string validationInfoJson);
    void DidReceivePurchaseRevenueError(string error);
}

/// <summary>
/// The attribution SDK's purchase connector for the app store: configured, built, then observing the
/// store's transactions; each purchase it sees is recorded and, with validation listeners on, answered
/// with its validation result.
/// </summary>
public sealed class PurchaseConnector
{
    private readonly AttributionSdk sdk;

    internal PurchaseConnector(AttributionSdk sdk) => this.sdk = sdk;

    public string? Store { get; private set; }
    public bool Sandbox { get; private set; }
    public AutoLogPurchaseRevenue AutoLog { get; private set; }
    public bool ValidationListeners { get; private set; }
    public bool IsBuilt { get; private set; }
    public bool IsObserving { get; private set; }
    public IPurchaseValidationReceiver? Receiver { get; private set; }

    public void Init(string store) => Store = store;
    public void SetIsSandbox(bool sandbox) => Sandbox = sandbox;
    public void SetAutoLogPurchaseRevenue(AutoLogPurchaseRevenue what) => AutoLog = what;

    public void SetPurchaseRevenueValidationListeners(bool on, IPurchaseValidationReceiver? receiver)
    {
        ValidationListeners = on;
        Receiver = receiver;
    }

    public void Build()
    {
        if (Store is null) throw new InvalidOperationException("The purchase connector needs a store before it is built");
        IsBuilt = true;
    }

    public void StartObservingTransactions()
    {
        if (!IsBuilt) throw new InvalidOperationException("Build the purchase connector before observing transactions");
        IsObserving = true;
    }

    /// <summary>The store completed a purchase (the game's store stand-in calls this); false when not observing.</summary>
    public bool ObservePurchase(string productId, double price, string currency)
    {
        if (!IsObserving || (AutoLog & AutoLogPurchaseRevenue.InAppPurchases) == 0) return false;
        var p = new Dictionary<string, string>
        {
            ["product_id"] = productId,
            ["price"] = price.ToString("R", CultureInfo.InvariantCulture),
            ["currency"] = currency,
            ["sandbox"] = Sandbox ? "true" : "false",
        };
        sdk.Record("purchase", p);
        if (ValidationListeners && Receiver is { } receiver)
            sdk.Later(0.2f, () => receiver.DidReceivePurchaseRevenueValidationInfo(
                System.Text.Json.JsonSerializer.Serialize(new { productId, validated = true, sandbox = Sandbox })));
        return true;
    }
}
