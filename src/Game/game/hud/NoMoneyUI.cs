using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// A floating toast: each <see cref="Exeption"/> sends one message up from near <see cref="startPosition"/>.
/// Messages are reused through <see cref="MoneyPool"/>, which grows when several fly at once. With
/// <see cref="oneAtATime"/> a new toast restarts the one in flight instead of stacking another on it.
/// </summary>
public class NoMoneyUI : Behaviour
{
    public Vector3 startPosition;
    public Template? MoneyPoolObjectTemplate;
    public Vector2 randomX = new(-25f, 25f);
    public Vector2 randomY = new(-25f, 25f);
    public float moveDuration = 1.2f;
    public Queue<GameObject> MoneyPool = new();

    /// <summary>Show a single message: a repeat restarts it from the start position.</summary>
    public bool oneAtATime;

    private GameObject? current;

    /// <summary>Messages in flight now.</summary>
    public int Flying { get; private set; }

    public void Exeption()
    {
        GameObject? message;
        if (oneAtATime && current is not null && !current.IsDestroyed && current.activeSelf)
        {
            current.transform.KillTweens();
            Flying--;
            message = current;
        }
        else if (MoneyPool.Count > 0)
        {
            message = MoneyPool.Dequeue();
            message.SetActive(true);
        }
        else
        {
            if (MoneyPoolObjectTemplate is null) return;
            message = Instantiate(MoneyPoolObjectTemplate, transform);
            if (message is null) return;
        }
        var t = message.transform;
        t.localPosition = startPosition + new Vector3(randomX.RandomValue(), randomY.RandomValue(), 0f);
        Flying++;
        var m = message;
        current = message;
        t.TweenLocalMove(t.localPosition + new Vector3(0f, 300f, 0f), moveDuration)
            .SetEase(Ease.OutSine)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                Flying--;
                m.SetActive(false);
                MoneyPool.Enqueue(m);
            });
    }
}
