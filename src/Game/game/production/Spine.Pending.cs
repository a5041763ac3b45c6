// Stand-ins for the game spine's types until that branch lands; deleted on merge.
using Snackwick.Engine;

public enum levelTypeEnum { Null = 0, Potato = 1, Pizza = 2, Smoothie = 3, Burger = 4 }

public abstract class SceneSingleton<T> : Behaviour where T : class
{
    /// <summary>
    /// Searches the scene on each access and finds inactive objects too; null when there is none,
    /// so callers in a loop should keep the result.
    /// </summary>
    public static T? Instance => Snackwick.Engine.Object.FindObjectOfType<T>(includeInactive: true);
}

public sealed class StoredValue<T> where T : struct
{
    private T value;
    public StoredValue() { }
    /// <summary>
    /// Sets the field directly, so the starting value raises no event.
    /// </summary>
    public StoredValue(T v) => value = v;
    public event Action<T>? OnValueChanged;
    public T Value
    {
        get => value;
        set
        {
            // Assigning an equal value is silent; listeners hear real changes only.
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            // Stored before the event is raised, so a handler that reads Value sees the new one.
            this.value = value;
            OnValueChanged?.Invoke(value);
        }
    }
}

public sealed class GameData
{
    public StoredValue<int> Coins = new(0);
    public StoredValue<float> Income = new(1f);
    public StoredValue<int> SpeedCount = new(0);
    /// <summary>
    /// Three rows of five cells, the first cell at 0 and the other four at -1. The lambda runs once
    /// per row, so no cell object is shared between rows.
    /// </summary>
    public StoredValue<int>[][] CuttersLevel = Enumerable.Range(0, 3)
        .Select(_ => new[] { new StoredValue<int>(0), new StoredValue<int>(-1), new StoredValue<int>(-1), new StoredValue<int>(-1), new StoredValue<int>(-1) })
        .ToArray();
}

public sealed class SaveLoadData
{
    public GameData Game = new();
}

public sealed class SaveLoadSystem : SceneSingleton<SaveLoadSystem>
{
    public SaveLoadData Data { get; set; } = new();
    public int Saves;
    /// <summary>
    /// Only counts the requests; nothing is written to storage here.
    /// </summary>
    public void ForceSave() => Saves++;
}

public static class SLS
{
    /// <summary>
    /// Needs a SaveLoadSystem in the scene: without one, Instance is null and this throws, as do
    /// Save and whatever reads Data.
    /// </summary>
    public static SaveLoadData Data => SaveLoadSystem.Instance!.Data;
    public static void Save() => SaveLoadSystem.Instance!.ForceSave();
}

public sealed class GameSetting
{
    public int income = 1;
    public float speedEffectAddition = 0.1f;
    public float[] spawnerSpeed = { 1, 2, 3, 4, 5 };
}

public sealed class GameC : SceneSingleton<GameC>
{
    public levelTypeEnum currentLevelType = levelTypeEnum.Potato;
    public GameSetting gameSetting = new();
    public PoolMoney? poolMoney;
    public Camera? mainCamera;
    public bool X2IncomeBonus;
    /// <summary>
    /// Grows linearly with the stored upgrade count: with an addition of 0.1, a count of 0 gives 1
    /// and a count of 3 gives 1.3. It reads the save data, so it needs a SaveLoadSystem too.
    /// </summary>
    public float GlobalSpeedEffect => gameSetting.speedEffectAddition * SLS.Data.Game.SpeedCount.Value + 1f;
}

/// <summary>
/// A hub between senders and listeners that do not know each other: each method raises its matching
/// event, and does nothing when there are no subscribers.
/// </summary>
public sealed class Events : SceneSingleton<Events>
{
    public event Action? OnBuyCutter;
    public event Action? OnMergeCutter;
    public event Action<bool>? OnHavePlace;
    public event Action<levelTypeEnum>? OnCheckHavePlace;
    public event Action<bool>? OnCanMerge;
    public event Action? OnNextLocation;
    public event Action<levelTypeEnum>? OnCostomerMoveOut;
    public void BuyCutter() => OnBuyCutter?.Invoke();
    public void MergeCutter() => OnMergeCutter?.Invoke();
    public void HavePlace(bool v) => OnHavePlace?.Invoke(v);
    public void CheckHavePlace(levelTypeEnum t) => OnCheckHavePlace?.Invoke(t);
    public void CanMerge(bool v) => OnCanMerge?.Invoke(v);
    public void NextLocation() => OnNextLocation?.Invoke();
    public void CostomerMoveOut(levelTypeEnum t) => OnCostomerMoveOut?.Invoke(t);
}

public class PoolObject : Behaviour { }

public sealed class PoolMoney : Behaviour
{
    public readonly List<(System.Numerics.Vector3 At, int Value)> Flights = new();
    public void MoveToMoneyUIPosition(System.Numerics.Vector3 screenPosition, int value)
    {
        // Recorded before the coins change, so a Coins listener already finds this flight in the
        // list. The value is credited at once, without waiting for any movement.
        Flights.Add((screenPosition, value));
        SLS.Data.Game.Coins.Value += value;
    }
}
