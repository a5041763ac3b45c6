using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Where the line's pieces come from and go: copies of their templates taken from the game's pools
/// (a pool per template, made on first use and grown as the line needs), so a busy line builds no new
/// objects or bodies once its pools are warm. Without a pool manager (a level scene on its own) pieces are
/// built and destroyed as plain objects.
/// </summary>
internal static class LinePool
{
    /// <summary>A piece at the world <paramref name="position"/>, unrotated, as a child of <paramref name="parent"/>.</summary>
    public static GameObject? Spawn(Template template, Vector3 position, Transform parent)
    {
        var manager = PoolManager.InstanceOrNull;
        if (manager is null || manager.IsDestroyed) return Snackwick.Engine.Object.Instantiate(template, position, Quaternion.Identity, parent);
        if (!manager.poolDictionary.ContainsKey(template.id)) manager.CreatePool(template, 0);
        var piece = manager.ReuseObject<PoolObject>(template, position, Quaternion.Identity, parent, instencePoolObject: true);
        return piece?.gameObject ?? Snackwick.Engine.Object.Instantiate(template, position, Quaternion.Identity, parent);
    }

    /// <summary>Sends a piece back to its pool, or destroys it when it came from none.</summary>
    public static void Release(GameObject piece)
    {
        if (piece.IsDestroyed) return;
        if (piece.GetComponent<PoolObject>() is { objectInstance: not null } pooled) pooled.Destroy();
        else Snackwick.Engine.Object.Destroy(piece);
    }
}
