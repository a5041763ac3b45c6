/// <summary>
/// The game-wide event hub. The panel raises try events, the economy checks and raises the matching
/// commit events, and the production line reports its state back. Every event has a raiser method; raising
/// an event nobody listens to does nothing. Handlers run synchronously in subscription order and may raise
/// further events.
/// </summary>
public class Events : SceneSingleton<Events>
{
    public event Action? OnTryBuyCutter;
    public event Action? OnBuyCutter;
    public event Action<bool>? OnHavePlace;
    public event Action<levelTypeEnum>? OnCheckHavePlace;
    public event Action? OnTryMergeCutter;
    public event Action? OnMergeCutter;
    public event Action<bool>? OnCanMerge;
    public event Action? OnTryBuyIncome;
    public event Action? OnBuyIncome;
    public event Action? OnTryBuySpeed;
    public event Action? OnBuySpeed;
    public event Action<bool, int>? OnCanNewLocation;
    public event Action? OnNextLocation;
    public event Action? OnTryBuyNextLocation;
    public event Action? OnBuyNextLocation;
    public event Action? OnNextLevel;
    public event Action? OnPreviousLevel;
    public event Action<levelTypeEnum>? OnCostomerMoveOut;

    public void TryBuyCutter() => OnTryBuyCutter?.Invoke();
    public void BuyCutter() => OnBuyCutter?.Invoke();
    public void HavePlace(bool free) => OnHavePlace?.Invoke(free);
    public void CheckHavePlace(levelTypeEnum type) => OnCheckHavePlace?.Invoke(type);
    public void TryMergeCutter() => OnTryMergeCutter?.Invoke();
    public void MergeCutter() => OnMergeCutter?.Invoke();
    public void CanMerge(bool can) => OnCanMerge?.Invoke(can);
    public void TryBuyIncome() => OnTryBuyIncome?.Invoke();
    public void BuyIncome() => OnBuyIncome?.Invoke();
    public void TryBuySpeed() => OnTryBuySpeed?.Invoke();
    public void BuySpeed() => OnBuySpeed?.Invoke();
    public void CanNewLocation(bool canBuy, int index) => OnCanNewLocation?.Invoke(canBuy, index);
    public void NextLocation() => OnNextLocation?.Invoke();
    public void TryBuyNextLocation() => OnTryBuyNextLocation?.Invoke();
    public void BuyNextLocation() => OnBuyNextLocation?.Invoke();
    public void NextLevel() => OnNextLevel?.Invoke();
    public void PreviousLevel() => OnPreviousLevel?.Invoke();
    public void CostomerMoveOut(levelTypeEnum type) => OnCostomerMoveOut?.Invoke(type);
}
