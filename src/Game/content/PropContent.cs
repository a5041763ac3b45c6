using Snackwick.Engine;

/// <summary>Templates of the small objects the scenes share.</summary>
public static class PropContent
{
    /// <summary>The flying coin, pooled by the main scene.</summary>
    public static Template Coin { get; } = new("Coin", () =>
    {
        var go = new GameObject("Coin");
        go.AddComponent<PoolObject>();
        return go;
    });
}
