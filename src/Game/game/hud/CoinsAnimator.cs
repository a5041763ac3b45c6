using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// Bursts ten pooled coins around a point and sends them to <see cref="target"/> one after another, then
/// calls back. It only moves coins: crediting them is the caller's business. Distances and speeds are
/// given for a 1080-unit-wide screen and scale with the real width.
/// </summary>
public class CoinsAnimator : SceneSingleton<CoinsAnimator>
{
    public const int CoinsPerBurst = 10;

    public Transform? target;
    public Template? coinTemplate;
    public float radius = 180f;
    public float delayTime = 0.1f;
    public float popUpTime = 0.3f;
    public float moveDelay = 0.05f;
    public Ease popupEase = Ease.OutCubic;
    public Ease moveEase = Ease.InCubic;
    public float moveSpeed = 1000f;

    /// <summary>Screen width ÷ 1080: the factor applied to <see cref="radius"/> and <see cref="moveSpeed"/>.</summary>
    public static float GetScreenCoef() => (Engine.Current?.Screen.width ?? 1080) / 1080f;

    /// <summary>Starts a burst from the screen position <paramref name="spawn"/>; <paramref name="callback"/> runs when all ten coins are back.</summary>
    public void Animate(Vector3 spawn, Action? callback = null)
    {
        if (!gameObject.activeInHierarchy) { callback?.Invoke(); return; }
        StartRoutine(Burst(spawn, callback));
    }

    private IEnumerator<Wait> Burst(Vector3 spawn, Action? callback)
    {
        yield return Wait.RealSeconds(delayTime);
        var running = new RoutineHandle[CoinsPerBurst];
        var pool = PoolManager.InstanceOrNull;
        for (int i = 0; i < CoinsPerBurst; i++)
        {
            if (pool is null || coinTemplate is null || target is null) break;
            var coin = pool.ReuseObject<PoolObject>(coinTemplate, target, true);
            if (coin is null) continue;
            running[i] = StartRoutine(Coin(coin, spawn, i + 1));
        }
        yield return Wait.Until(() =>
        {
            foreach (var r in running) if (r.IsRunning) return false;
            return true;
        });
        callback?.Invoke();
    }

    private IEnumerator<Wait> Coin(PoolObject coin, Vector3 spawn, int frames)
    {
        yield return Wait.Frames(frames);
        var t = coin.transform;
        float coef = GetScreenCoef();
        var q = InsideUnitCircle();
        t.position = spawn;
        t.TweenMove(spawn + new Vector3(q.X, q.Y, 0f) * radius * coef, popUpTime).SetEase(popupEase);
        yield return Wait.Seconds(popUpTime);
        t.localScale = new Vector3(1.25f);
        t.TweenScale(1f, 2f * popUpTime).SetEase(Ease.OutElastic);

        var goal = target is not null ? target.position : t.position;
        float duration = Vector3.Distance(t.position, goal) / (moveSpeed * coef);
        t.TweenMove(goal, duration).SetDelay(moveDelay).SetEase(moveEase);
        yield return Wait.Seconds(duration + moveDelay);
        coin.Destroy();
    }

    private static Vector2 InsideUnitCircle() => Rng.InsideUnitCircle();
}
