using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// One customer of a queue: walks between queue places at <see cref="speed"/>, shows one of its looks
/// (consecutive customers of the run cycle through them) and carries the cart of the order.
/// </summary>
public class CostumerMove : Behaviour
{
    private sealed class Counter : IEngineSystem { public int value; }

    public Animator? animator;
    public GameObject[] visuals = Array.Empty<GameObject>();
    public string moveAnimation = "Walk";
    public string idleAnimation = "Idle";
    public Vector3 StartPoint, TargetPoint;
    public float speed = 2f;
    public AnimationCurve? curve;
    public Transform? cart;
    public OrderUI? orderUI;

    private Tween walking;
    private bool leaving;
    private Action? walked;
    private Vector3? freshCartScale;
    private CartLogic? cartLogic;

    /// <summary>The queue that made this customer and takes it back when it has walked off (null: destroyed then).</summary>
    internal LineController? queue;

    /// <summary>Looks handed out so far in this run (kept per engine, so a fresh engine starts at 0).</summary>
    public static int GlobalIndex
    {
        get => Engine.Current is { } e ? e.GetOrAdd(static _ => new Counter()).value : 0;
        set { if (Engine.Current is { } e) e.GetOrAdd(static _ => new Counter()).value = value; }
    }

    public bool IsWalking => walking.IsActive;

    protected override void Start() => PickLook();

    private void PickLook()
    {
        if (visuals.Length == 0) return;
        int pick = GlobalIndex % visuals.Length;
        for (int i = 0; i < visuals.Length; i++) visuals[i]?.SetActive(i == pick);
        GlobalIndex += 1;
    }

    public void Move(Vector3 target) => Walk(transform.localPosition, target, leave: false);

    public void Move(Vector3 start, Vector3 target)
    {
        transform.localPosition = start;
        Walk(start, target, leave: false);
    }

    public void MoveOut(Vector3 target) => Walk(transform.localPosition, target, leave: true);

    public void Cart()
    {
        orderUI?.Show();
        if (cart is null) return;
        freshCartScale ??= cart.localScale;
        cart.gameObject.SetActive(true);
        var grow = cart.TweenScale(Vector3.One, 1.75f);
        if (curve is not null) grow.SetEase(curve);
    }

    public float GetDuration(Vector3 target) => DurationBySpeed(transform.localPosition, target);

    public float DurationBySpeed(Vector3 start, Vector3 target) =>
        speed > 0f ? Vector3.Distance(start, target) / speed : 0f;

    private void Walk(Vector3 start, Vector3 target, bool leave)
    {
        walking.Kill();
        animator?.SetTrigger(moveAnimation);
        walking = transform.TweenLocalMove(target, DurationBySpeed(start, target));
        if (curve is not null) walking.SetEase(curve);
        leaving = leave;
        walking.OnComplete(walked ??= Walked);
    }

    private void Walked()
    {
        if (IsDestroyed) return;
        if (!leaving)
        {
            animator?.SetTrigger(idleAnimation);
            return;
        }
        Cargo()?.ReleaseItems();
        orderUI?.gameObject.SetActive(false);
        if (queue is not null && !queue.IsDestroyed) queue.Retire(this);
        else Destroy(gameObject);
    }

    private CartLogic? Cargo() => cartLogic ??= GetComponentInChildren<CartLogic>(includeInactive: true);

    /// <summary>Joins the queue again at the world <paramref name="at"/>, looking and ordering like a new customer.</summary>
    internal void Rejoin(Vector3 at)
    {
        walking.Kill();
        leaving = false;
        transform.SetPositionAndRotation(at, Quaternion.Identity);
        if (cart is not null)
        {
            cart.KillTweens();
            if (freshCartScale is { } scale) cart.localScale = scale;
            cart.gameObject.SetActive(false);
        }
        if (animator is not null && animator.runtimeAnimatorController?.defaultState is { } rest)
        {
            animator.ResetTrigger(moveAnimation);
            animator.ResetTrigger(idleAnimation);
            animator.Play(rest);
        }
        gameObject.SetActive(true);
        PickLook();
        orderUI?.Rejoin();
        Cargo()?.Rejoin();
    }
}
