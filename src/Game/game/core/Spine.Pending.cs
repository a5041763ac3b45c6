// Placeholders for the game spine's types until its branch is merged: same names, only what the
// economy and the HUD touch. Removed on merge.
#pragma warning disable CA1000, CA1711, CA1716, CA1051, CA1003, CA1716, CA1805
using Snackwick.Engine;

public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>
    /// Searches the scene on every read and remembers nothing, so a reader must handle null and may
    /// prefer to keep the result.
    /// </summary>
    public static T? Instance => FindObjectOfType<T>(true);
}

public class StoredValue<T> where T : IEquatable<T>
{
    private T value;
    public StoredValue() => value = default!;
    public StoredValue(T v) => value = v;
    public event Action<T>? OnValueChanged;
    public T Value
    {
        get => value;
        set
        {
            // An equal value ends here, so listeners hear only real changes: Coins going from 5 to
            // 5 raises nothing, from 5 to 6 raises once with 6.
            if (this.value.Equals(value)) return;
            // Stored before the event is raised, so a listener that reads Value sees the new one,
            // and assigning it again stops at the check above.
            this.value = value;
            OnValueChanged?.Invoke(value);
        }
    }
}

public class GameData
{
    public StoredValue<int> Level = new(1);
    public StoredValue<int> Coins = new(0);
    public StoredValue<int> IncomeLevel = new(0);
    public StoredValue<float> Income = new(1f);
    public StoredValue<int> CutterCount = new(0);
    /// <summary>
    /// Three separate cells, so a listener on one slot hears nothing of the others; valid indexes
    /// are 0 to 2.
    /// </summary>
    public StoredValue<int>[] CutterCounts = [new(0), new(0), new(0)];
    public StoredValue<int> MergeCount = new(0);
    public StoredValue<int>[] MergeCounts = [new(0), new(0), new(0)];
    public StoredValue<int> SpeedCount = new(0);
    public StoredValue<int> LocationLevel = new(0);
}

public class SaveLoadData
{
    public GameData Game = new();
}

public class SaveLoadSystem : SceneSingleton<SaveLoadSystem>
{
    /// <summary>
    /// Subscribers attach to the cells inside this tree, so after a replacement they still listen
    /// to the old cells until they subscribe again.
    /// </summary>
    public SaveLoadData Data { get; set; } = new();
}

public static class SLS
{
    /// <summary>
    /// Needs a SaveLoadSystem in the scene: the null-forgiving operator only quiets the compiler,
    /// and without an instance the read throws.
    /// </summary>
    public static SaveLoadData Data => SaveLoadSystem.Instance!.Data;
    public static void Save() { }
}

/// <summary>
/// Handlers run synchronously, in subscription order, before the raising method returns. Nothing is
/// remembered, so a late subscriber misses earlier raises.
/// </summary>
public class Events : SceneSingleton<Events>
{
    public event Action? OnTryBuyCutter, OnBuyCutter, OnTryMergeCutter, OnMergeCutter, OnTryBuyIncome, OnBuyIncome,
        OnTryBuySpeed, OnBuySpeed, OnNextLocation, OnTryBuyNextLocation, OnBuyNextLocation, OnNextLevel;
    public event Action<bool>? OnHavePlace, OnCanMerge;
    public event Action<levelTypeEnum>? OnCheckHavePlace;
    /// <summary>
    /// ButtonsUI shows or hides the location offer by the flag, and uses the number to pick its
    /// icon and text.
    /// </summary>
    public event Action<bool, int>? OnCanNewLocation;
    public void TryBuyCutter() => OnTryBuyCutter?.Invoke();
    public void BuyCutter() => OnBuyCutter?.Invoke();
    public void HavePlace(bool v) => OnHavePlace?.Invoke(v);
    public void CheckHavePlace(levelTypeEnum t) => OnCheckHavePlace?.Invoke(t);
    public void TryMergeCutter() => OnTryMergeCutter?.Invoke();
    public void MergeCutter() => OnMergeCutter?.Invoke();
    public void CanMerge(bool v) => OnCanMerge?.Invoke(v);
    public void TryBuyIncome() => OnTryBuyIncome?.Invoke();
    public void BuyIncome() => OnBuyIncome?.Invoke();
    public void TryBuySpeed() => OnTryBuySpeed?.Invoke();
    public void BuySpeed() => OnBuySpeed?.Invoke();
    public void CanNewLocation(bool v, int i) => OnCanNewLocation?.Invoke(v, i);
    public void NextLocation() => OnNextLocation?.Invoke();
    public void TryBuyNextLocation() => OnTryBuyNextLocation?.Invoke();
    public void BuyNextLocation() => OnBuyNextLocation?.Invoke();
    public void NextLevel() => OnNextLevel?.Invoke();
}

public class GameSetting
{
    public int income = 1;
    public float speedEffectAddition = 0.1f;
    public int[] cutterToNextLocation = [5, 30, int.MaxValue];
}

public class GameC : SceneSingleton<GameC>
{
    public levelTypeEnum currentLevelType = levelTypeEnum.Potato;
    public GameSetting gameSetting = new();
    public PoolMoney? poolMoney;
    public event Action? OnInitCompleted, OnShowFadeUI, OnLevelStarted;
    public event Action<int>? OnLevelStartLoading, OnLevelLoaded;
    public event Action<bool>? OnLevelEnd;
    public int restarts, nexts;
    /// <summary>
    /// The counter rises before the event, so a handler already sees the new count; no level is
    /// loaded here.
    /// </summary>
    public void RestartLevel() { restarts++; OnShowFadeUI?.Invoke(); }
    public void NextLevel() { nexts++; OnShowFadeUI?.Invoke(); }
    /// <summary>
    /// C# lets only the declaring class raise an event, so outside code goes through these methods.
    /// </summary>
    public void InvokeOnLevelLoaded(int id) => OnLevelLoaded?.Invoke(id);
    public void InvokeInit() => OnInitCompleted?.Invoke();
    public void InvokeOnStartLevelLoading(int l) => OnLevelStartLoading?.Invoke(l);
    public void LevelEnd(bool win) => OnLevelEnd?.Invoke(win);
    public void LevelStart() => OnLevelStarted?.Invoke();
}

public class PoolObject : Behaviour
{
    /// <summary>
    /// The queue this object returns to, set by PoolManager.Make; while null, Destroy merely
    /// deactivates the object.
    /// </summary>
    internal Queue<PoolObject>? home;
    internal Transform? poolParent;
    public virtual void Destroy()
    {
        gameObject.SetActive(false);
        if (poolParent is not null) transform.SetParent(poolParent, true);
        // Joins the queue last, already inactive and reparented. Each call adds an entry, so call
        // Destroy once per reuse.
        home?.Enqueue(this);
    }
}

public class PoolManager : SceneSingleton<PoolManager>
{
    /// <summary>
    /// Keyed by template id; a queue holds only idle objects, and those handed out are not tracked
    /// here.
    /// </summary>
    private readonly Dictionary<int, Queue<PoolObject>> pools = new();
    public void CreatePool(Template template, int size)
    {
        // The first call fixes the pool: asking for 10 and later for 20 of the same template
        // leaves 10.
        if (pools.ContainsKey(template.id)) return;
        var q = new Queue<PoolObject>();
        pools[template.id] = q;
        for (int i = 0; i < size; i++) q.Enqueue(Make(template, q));
    }
    private PoolObject Make(Template template, Queue<PoolObject> q)
    {
        var go = Instantiate(template, transform)!;
        go.SetActive(false);
        // The template must carry a PoolObject, or the next line throws.
        var p = go.GetComponent<PoolObject>()!;
        p.home = q;
        p.poolParent = transform;
        return p;
    }
    /// <summary>
    /// Counts idle objects, not the total: a pool of 5 with 2 handed out gives 3.
    /// </summary>
    public int Count(Template t) => pools.TryGetValue(t.id, out var q) ? q.Count : 0;
    public T? ReuseObject<T>(Template template, Transform parent, bool grow) where T : PoolObject
    {
        if (!pools.TryGetValue(template.id, out var q)) return null;
        // A grown object passes through the queue and is taken out just below; once destroyed it
        // stays in the pool, which is then one larger.
        if (q.Count == 0) { if (!grow) return null; q.Enqueue(Make(template, q)); }
        var p = q.Dequeue();
        p.transform.SetParent(parent, false);
        p.transform.localPosition = default;
        // Activated last, so code that runs on enabling finds the new parent and position in
        // place. Rotation and scale are not reset here.
        p.gameObject.SetActive(true);
        return p as T;
    }
}

public static class Taptic
{
    public static void Light() { }
    public static void Selection() { }
}

/// <summary>
/// Holds references only, and each may be null, so check before use.
/// </summary>
public class MenuUI : SceneSingleton<MenuUI>
{
    public GameObject? uiHolder;
    public Mossfern.UI.WinUI? winUI;
    public Mossfern.UI.LoseUI? loseUI;
    public Mossfern.UI.LevelUI? levelUI;
    public Mossfern.UI.CoinsUI? coinsUI;
    public NoMoneyUI? noMoneyUI;
    public NoMoneyUI? noSpaceUI;
}
