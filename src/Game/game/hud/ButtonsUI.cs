using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The upgrade panel's buttons. They only raise purchase intents on the event hub; the economy decides.
/// The panel also shows the merge button while a merge is possible, fades the location offer in and
/// out, and celebrates a bought location.
/// </summary>
public class ButtonsUI : Behaviour
{
    public Button? SpeedButton;
    public Button? IncomeButton;
    public Button? UpgradeButton;
    public Button? MergeButton;
    public Button? LocationButton;
    public Image? SpeedBG;
    public Image? IncomeBG;
    public Image? UpgradeBG;
    public Image? iconLocvation;
    public Sprite?[] spriteLocvations = [];
    public TextLabel? textLocvation;
    public string[] stringLocvations = [];
    public ParticleBurst?[] saluts = [];
    public CanvasGroup? LocationHolder;
    public float PunchForce = 0.2f;
    public Vector3 FromScale = new(0.9f, 0.9f, 0.9f);
    public Vector3 ScalePush = new(1f, 1f, 0f);
    public Tween speedTween;
    public Tween incomeTween;
    public Tween cutterTween;
    public string placement = "TapButton";

    private Tween locationFade;
    private Events? events;
    private StoredValue<int>? locationLevel;

    protected override void Start()
    {
        if (MergeButton is not null) MergeButton.onClick.AddListener(Merge);
        if (SpeedButton is not null) SpeedButton.onClick.AddListener(Speed);
        if (IncomeButton is not null) IncomeButton.onClick.AddListener(Income);
        if (UpgradeButton is not null) UpgradeButton.onClick.AddListener(Cutter);
        if (LocationButton is not null) LocationButton.onClick.AddListener(Location);
        events = Events.InstanceOrNull;
        if (events is not null)
        {
            events.OnCanMerge += OnCanMerge;
            events.OnCanNewLocation += OnCanNewLocation;
        }
        locationLevel = SLS.Data.Game.LocationLevel;
        locationLevel.OnValueChanged += OnLocationLevelGet;
    }

    /// <summary>A full-screen advert on a panel tap, when the pacing timer allows; the purchase does not wait for it.</summary>
    private void OfferInterstitial()
    {
        var game = GameC.InstanceOrNull;
        if (game is null || !game.interTimer || !KestroHelper.IsInterstitialAdReady(placement)) return;
        KestroHelper.ShowInterstitialAd(placement, game.SetLastInterTime);
    }

    protected override void OnDestroy()
    {
        if (events is not null)
        {
            events.OnCanMerge -= OnCanMerge;
            events.OnCanNewLocation -= OnCanNewLocation;
        }
        if (locationLevel is not null) locationLevel.OnValueChanged -= OnLocationLevelGet;
    }

    public void Speed()
    {
        OfferInterstitial();
        Events.InstanceOrNull?.TryBuySpeed();
        Taptic.Light();
        Bounce(SpeedBG, ref speedTween);
    }

    public void Income()
    {
        OfferInterstitial();
        Events.InstanceOrNull?.TryBuyIncome();
        Taptic.Light();
        Bounce(IncomeBG, ref incomeTween);
    }

    public void Cutter()
    {
        OfferInterstitial();
        Events.InstanceOrNull?.TryBuyCutter();
        Taptic.Light();
        Bounce(UpgradeBG, ref cutterTween);
    }

    public void Merge()
    {
        Events.InstanceOrNull?.TryMergeCutter();
        Taptic.Light();
    }

    public void Location()
    {
        Events.InstanceOrNull?.TryBuyNextLocation();
        Taptic.Light();
    }

    public void OnCanMerge(bool can)
    {
        if (MergeButton is null) return;
        var t = MergeButton.transform;
        t.KillTweens();
        t.TweenScale(can ? 1f : 0f, 0.35f).SetUpdate(true);
    }

    public void OnCanNewLocation(bool value, int index)
    {
        if (LocationHolder is not null)
        {
            var group = LocationHolder;
            locationFade.Kill();
            locationFade = Tweens.To(group, static g => ((CanvasGroup)g).alpha, static (g, a) => ((CanvasGroup)g).alpha = a,
                value ? 1f : 0f, 1f).SetUpdate(true);
            group.interactable = value;
            group.blocksRaycasts = value;
        }
        if (SLS.Data.Game.LocationLevel.Value >= index) return;
        if (iconLocvation is not null && (uint)index < (uint)spriteLocvations.Length) iconLocvation.sprite = spriteLocvations[index];
        if (textLocvation is not null && (uint)index < (uint)stringLocvations.Length)
            textLocvation.text = stringLocvations[index].Replace("\\n", "\n", StringComparison.Ordinal);
    }

    public void OnLocationLevelGet(int level)
    {
        foreach (var s in saluts) s?.Play();
    }

    private void Bounce(Image? background, ref Tween running)
    {
        if (background is null) return;
        running.Kill();
        running = BounceFrom(background.transform, FromScale, ScalePush * PunchForce);
    }

    /// <summary>
    /// The tap bounce: from <paramref name="from"/>, a 0.3 s punch of <paramref name="strength"/>, then a short
    /// settle back to the rest size (1). A punch alone springs back to where it started, which would leave a
    /// card resting at its smaller start size.
    /// </summary>
    internal static Tween BounceFrom(Transform t, Vector3 from, Vector3 strength)
    {
        t.localScale = from;
        return Tweens.Sequence()
            .Append(t.TweenPunchScale(strength, 0.3f, 1, 1f))
            .Append(t.TweenScale(Vector3.One, 0.12f))
            .SetUpdate(true);
    }
}
