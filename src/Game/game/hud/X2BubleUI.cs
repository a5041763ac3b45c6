using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The bonus bubble: a button that drifts over the screen, bouncing off the edges. Tapped, it plays a
/// rewarded advert; a reward doubles every finished item's payment for <see cref="bonusDuration"/>
/// seconds of real time (and books a cutter merge). After a tap, a failed advert or none ready, it hides
/// and comes back <see cref="startMoveDelay"/> seconds of real time later where it was. It moves in its
/// parent's units (the HUD canvas), at most <see cref="speed"/> a frame whatever the frame time.
/// </summary>
public class X2BubleUI : Behaviour
{
    public GameObject? X2Bonus;
    public Button? button;
    public Vector3 velocity = new(1f, 0.6f, 0f);
    public float speed = 10f;
    public float startMoveDelay = 10f;
    public float bonusDuration = 10f;
    public Vector4 limits;
    public TextLabel? textTimer;
    public string timerFormat = "{0:D2}:{1:D2}";
    public bool Move;
    public string placementMergeRV = "X2Buble";

    private Tween scaleTween;
    private RectTransform? rect;

    /// <summary>Taps that reached <see cref="OnX2BubleRV"/> (for the run report).</summary>
    public int Taps { get; private set; }

    /// <summary>Bonuses started (for the run report).</summary>
    public int Bonuses { get; private set; }

    protected override void Start()
    {
        rect = transform as RectTransform;
        X2Bonus?.SetActive(false);
        ComputeLimits();
        button?.onClick.AddListener(OnClick);
        StopMove();
    }

    private void ComputeLimits()
    {
        if (rect is null || rect.parent is not RectTransform parent) return;
        var size = rect.rect.size;
        var area = parent.rect.size;
        limits = new Vector4(size.X / 2, size.Y / 2, area.X - size.X / 2, area.Y - size.Y / 2);
    }

    public void OnClick() => OnX2BubleRV();

    public void StartMove()
    {
        Move = true;
        if (button is not null) button.interactable = true;
        gameObject.SetActive(true);
        scaleTween.Kill();
        scaleTween = transform.TweenScale(1f, 0.5f).SetUpdate(true);
    }

    public void StopMove()
    {
        if (button is not null) button.interactable = false;
        scaleTween.Kill();
        scaleTween = transform.TweenScale(0f, 0.5f).SetUpdate(true).OnComplete(() =>
        {
            Move = false;
            // The reappear wait runs on the HUD's host: this object is inactive while it waits.
            var host = (Behaviour?)GameC.InstanceOrNull ?? this;
            RoutineTemplate.Delay(host, startMoveDelay, () => { if (!IsDestroyed) StartMove(); }, realTime: true);
            gameObject.SetActive(false);
        });
    }

    protected override void Update()
    {
        if (!Move || rect is null) return;
        if (limits == Vector4.Zero) ComputeLimits();
        var p = rect.anchoredPosition;
        var step = new Vector2(velocity.X, velocity.Y) * speed;
        if (step.Length() > speed) step = Vector2.Normalize(step) * speed;
        p += step;
        rect.anchoredPosition = p;
        if (p.X <= limits.X || p.X >= limits.Z) velocity.X = -velocity.X;
        if (p.Y <= limits.Y || p.Y >= limits.W) velocity.Y = -velocity.Y;
    }

    public void OnX2BubleRV()
    {
        Taps++;
        if (!KestroHelper.IsRewardedAdReady(placementMergeRV))
        {
            StopMove();
            return;
        }
        KestroHelper.ShowRewardedAd(placementMergeRV, OnRewardedAdShownMerge, OnRewardedAdFailedMerge);
        KestroHelper.HideBanner();
    }

    public void OnRewardedAdShownMerge()
    {
        StopMove();
        Bonuses++;
        var host = (Behaviour?)GameC.InstanceOrNull ?? this;
        host.StartRoutine(Bonus());
        Events.InstanceOrNull?.MergeCutter();
        KestroHelper.ShowBanner();
    }

    public void OnRewardedAdFailedMerge()
    {
        StopMove();
        KestroHelper.ShowBanner();
    }

    private IEnumerator<Wait> Bonus()
    {
        var game = GameC.InstanceOrNull;
        if (game is not null) game.X2IncomeBonus = true;
        X2Bonus?.SetActive(true);
        for (int i = 0; i < bonusDuration; i++)
        {
            int r = (int)(bonusDuration - i);
            if (textTimer is not null)
                textTimer.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, timerFormat, r / 60, r % 60);
            yield return Wait.RealSeconds(1f);
        }
        X2Bonus?.SetActive(false);
        if (game is not null && !game.IsDestroyed) game.X2IncomeBonus = false;
    }
}
