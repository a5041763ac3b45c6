using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The cart of the front customer: every finished item that lands in it is paid at once by a coin
/// flight, hops into one of the stacking places, and counts toward the order; a complete order sends
/// the customer off. Payment = trunc(income × income factor × <see cref="incomeCoef"/>), doubled during
/// the double-income bonus.
/// </summary>
public class CartLogic : Behaviour
{
    public int layerMask = ~0;
    public Transform[] fryPlayces = Array.Empty<Transform>();
    public float OffSetY = 0.15f;
    public List<ElementDone> currentFrys = new();
    public int targetPacks;
    public Vector2 targetPacksRange = new(3, 5);
    public Vector3 targetPositionOffSet;
    public Vector3 targetRotation;
    public Vector3 targetScale = new(1.5f, 1.5f, 1.5f);
    public float jumpPower = 1f;
    public float duration = 0.5f;
    public levelTypeEnum levelType = levelTypeEnum.Potato;
    public float incomeCoef = 1f;
    public OrderUI? orderUI;


    protected override void Start() => NewOrder();

    private void NewOrder()
    {
        targetPacks = (int)Rng.Range(targetPacksRange);
        orderUI?.SetOrder(targetPacks);
    }

    /// <summary>An empty cart with a new order, for a customer joining the queue again.</summary>
    internal void Rejoin()
    {
        currentFrys.Clear();
        NewOrder();
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    internal void Touched(GameObject other)
    {
        if (other.IsDestroyed || ((layerMask >> other.layer) & 1) == 0) return;
        var item = ContactTarget.Find<ElementDone>(other);
        if (item is null || item.IsDestroyed) return;
        if (currentFrys.Contains(item)) return;
        MoveToParent(item);
    }

    /// <summary>What one item pays now.</summary>
    public int Payment()
    {
        var game = GameC.Instance;
        float income = SaveLoadSystem.Instance is null ? 1f : SLS.Data.Game.Income.Value;
        float factor = game?.gameSetting?.income ?? 1;
        // Saturating: a doubled payment near the 32-bit limit must not wrap into a negative one.
        long pay = (long)Math.Clamp(income * factor * incomeCoef, 0f, int.MaxValue);
        if (game is not null && game.X2IncomeBonus) pay <<= 1;
        return (int)Math.Min(pay, int.MaxValue);
    }

    public void MoveToParent(ElementDone item)
    {
        int pay = Payment();
        var game = GameC.Instance;
        var screen = ScreenPoint(game, item.transform.position);
        game?.poolMoney?.MoveToMoneyUIPosition(screen, pay);

        var body = item.GetRigidbody;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
        }
        var t = item.transform;
        t.KillTweens();
        if (fryPlayces.Length > 0)
        {
            var place = fryPlayces[currentFrys.Count % fryPlayces.Length];
            t.SetParent(place, worldPositionStays: true);
            var landing = targetPositionOffSet + Vector3.UnitY * OffSetY * (place.childCount - 1);
            Tweens.Sequence()
                .Append(t.TweenLocalJump(landing, jumpPower, 1, duration))
                .Join(t.TweenLocalRotate(targetRotation, duration * 0.5f))
                .Join(t.TweenScale(targetScale, duration))
                .Append(t.TweenPunchScale(new Vector3(0.3f, -0.3f, 0.3f), duration * 0.5f, 3, 1f));
        }
        currentFrys.Add(item);
        orderUI?.SetOrder(targetPacks - currentFrys.Count);
        if (currentFrys.Count == targetPacks)
        {
            Events.Instance?.CostomerMoveOut(levelType);
            orderUI?.Hide();
        }
    }

    /// <summary>The items still stacked in this cart go back to their pools (the customer is leaving for good).</summary>
    public void ReleaseItems()
    {
        for (int i = 0; i < currentFrys.Count; i++)
        {
            var item = currentFrys[i];
            if (!item.IsDestroyed && item.transform.IsChildOf(transform)) LinePool.Release(item.gameObject);
        }
        currentFrys.Clear();
    }

    private static Vector3 ScreenPoint(GameC? game, Vector3 world)
    {
        var camera = game?.cameraController?.GetComponentInChildren<Camera>() ?? Camera.main;
        // Without a camera the item counts as off screen and its coins are credited at once.
        return camera is null ? new Vector3(-1, -1, 0) : camera.WorldToScreenPoint(world);
    }
}
