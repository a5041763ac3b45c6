using Snackwick.Engine;

/// <summary>
/// Fills the pools of its list when its scene starts and sends every collected copy back to its pool
/// whenever a new level starts loading. Put it on the pool manager's object so the copies hang under it.
/// </summary>
public class PoolGenerator : Behaviour
{
    /// <summary>Copies a generator makes up front at least, so play creates nothing.</summary>
    public const int MinimumStartCount = 50;

    public List<PoolData> pools = new();
    public PoolObject[] poolObjects = [];

    private GameC? game;

    /// <summary>Brings the list to its rules: names from the templates, at least <see cref="MinimumStartCount"/> copies each.</summary>
    public void OnValidate()
    {
        foreach (var p in pools)
        {
            if (p.template is not null) p.name = p.template.name;
            p.startCount = Math.Max(p.startCount, MinimumStartCount);
        }
    }

    protected override void Start()
    {
        var manager = PoolManager.Instance;
        if (manager is not null)
            foreach (var p in pools)
                if (p.template is not null) manager.CreatePool(p.template, p.startCount);
        poolObjects = GetComponentsInChildren<PoolObject>(includeInactive: true);
        game = GameC.Instance;
        if (game is not null) game.OnLevelStartLoading += OnLevelStartLoading;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelStartLoading -= OnLevelStartLoading;
    }

    private void OnLevelStartLoading(int level) => DestroyPoolObjects();

    /// <summary>Sends every collected copy back to its pool.</summary>
    public void DestroyPoolObjects()
    {
        foreach (var o in poolObjects)
            if (!o.IsDestroyed) o.Destroy();
    }
}
