using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// Flies one coin per paid item from where it was paid to the coin counter and credits the payment when
/// the coin lands. Flights run in real time, so a sped-up game does not change them. Coins are reused
/// through <see cref="MoneyPool"/>; once it has grown to the busiest moment, flights allocate nothing.
/// </summary>
public class PoolMoney : Behaviour
{
    public Transform? MoneyUIPosition;
    public Template? MoneyPoolObjectTemplate;
    public Vector2 randomX = new(-25f, 25f);
    public Vector2 randomY = new(-25f, 25f);
    public float moveDuration = 0.8f;
    public Queue<MoneyFlight> MoneyPool = new();

    /// <summary>Coins in the air now.</summary>
    public int InFlight { get; private set; }

    /// <summary>Sends a coin worth <paramref name="value"/> from the screen position <paramref name="p"/> to the counter.</summary>
    public void MoveToMoneyUIPosition(Vector3 p, int value)
    {
        var screen = Engine.Current?.Screen;
        if (screen is null || p.X < 0 || p.X > screen.width || p.Y < 0 || p.Y > screen.height || MoneyUIPosition is null)
        {
            // Nobody would see the coin fly; the payment is credited at once.
            SLS.Data.Game.Coins.AddSaturated(value);
            return;
        }
        var coin = TakeCoin();
        if (coin is null)
        {
            SLS.Data.Game.Coins.AddSaturated(value);
            return;
        }
        var t = coin.transform;
        t.position = p + new Vector3(randomX.RandomValue(), randomY.RandomValue(), 0f);
        InFlight++;
        coin.Fly(this, value, MoneyUIPosition.position, moveDuration);
    }

    private MoneyFlight? TakeCoin()
    {
        if (MoneyPool.Count > 0)
        {
            var idle = MoneyPool.Dequeue();
            idle.gameObject.SetActive(true);
            return idle;
        }
        if (MoneyPoolObjectTemplate is null) return null;
        var go = Instantiate(MoneyPoolObjectTemplate, transform);
        if (go is null) return null;
        return go.GetComponent<MoneyFlight>() ?? go.AddComponent<MoneyFlight>();
    }

    internal void Land(MoneyFlight coin, int value)
    {
        InFlight--;
        SLS.Data.Game.Coins.AddSaturated(value);
        coin.gameObject.SetActive(false);
        MoneyPool.Enqueue(coin);
    }
}

/// <summary>One flying coin of <see cref="PoolMoney"/>: carries the payment and lands it.</summary>
public sealed class MoneyFlight : Behaviour
{
    private PoolMoney? owner;
    private int value;
    private Action? landed;

    /// <summary>The payment this coin carries while it flies.</summary>
    public int Value => value;

    internal void Fly(PoolMoney from, int amount, Vector3 target, float duration)
    {
        owner = from;
        value = amount;
        // One completion delegate per coin for its whole life: relaunching a pooled coin allocates nothing.
        landed ??= Arrive;
        transform.TweenMove(target, duration).SetEase(Ease.OutSine).SetUpdate(true).OnComplete(landed);
    }

    private void Arrive() => owner?.Land(this, value);
}
