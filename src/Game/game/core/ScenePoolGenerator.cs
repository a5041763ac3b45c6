using Snackwick.Engine;

/// <summary>Builds pools on request and tears them down when it is destroyed.</summary>
public class ScenePoolGenerator : Behaviour
{
    public List<PoolData> pools = new();
    public PoolObject[] poolObjects = [];

    public void AddPoolObject(Template template, int startCount)
    {
        pools.Add(new PoolData { name = template.name + "_Pool", template = template, startCount = Math.Max(startCount, 1) });
    }

    /// <summary>Creates the pools of the list and collects the copies found under this object.</summary>
    public void InitPool()
    {
        var manager = PoolManager.Instance;
        if (manager is not null)
            foreach (var p in pools)
                if (p.template is not null) manager.CreatePool(p.template, p.startCount);
        poolObjects = GetComponentsInChildren<PoolObject>(includeInactive: true);
    }

    public void DestroyPoolObjects()
    {
        foreach (var o in poolObjects)
            if (!o.IsDestroyed) o.Destroy();
    }

    protected override void OnDestroy()
    {
        if (PoolManager.InstanceOrNull is not { } manager) return;
        foreach (var p in pools)
            if (p.template is not null) manager.DestroyPool(p.template);
    }
}
