using System.Globalization;
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Outside.Mediation;

/// <summary>
/// Draws the network's ads in our window with the engine's screen UI, on a canvas above every game
/// canvas: the full-window interstitial (an animated creative of a made-up game, the "Ad" marker, a close
/// button after a short delay), the rewarded video (countdown and progress, a close button that cancels
/// before the end, the reward notice) and the banner strip at the bottom. The view only reads the SDK's
/// state; its buttons call the SDK's user actions. It lives across scene loads.
/// </summary>
public sealed partial class MediationAdView : Behaviour
{
    /// <summary>Above every canvas of the game and its tools.</summary>
    public const int SortingOrder = 30000;

    private static readonly Vector2 Reference = new(1080, 1920);
    private MediationSdk sdk = null!;
    private RectTransform interstitialRoot = null!, rewardedRoot = null!, bannerRoot = null!;

    internal static MediationAdView Create(MediationSdk sdk)
    {
        var go = new GameObject("MediationAds", typeof(RectTransform));
        Snackwick.Engine.Object.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        // The whole 1080 x 1920 layout stays on screen: scaled to the width in a portrait window and to the
        // height in a landscape one, where the full-screen creatives' rows would otherwise run into each other.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var view = go.AddComponent<MediationAdView>();
        view.sdk = sdk;
        view.Build((RectTransform)go.transform);
        view.Sync();
        return view;
    }

    /// <summary>The interstitial is drawn.</summary>
    public bool InterstitialShown => interstitialRoot.gameObject.activeSelf;

    public bool RewardedShown => rewardedRoot.gameObject.activeSelf;

    public bool BannerShown => bannerRoot.gameObject.activeSelf;

    /// <summary>The banner strip while it is on screen, else null (the game keeps its HUD above it).</summary>
    public RectTransform? BannerArea => BannerShown && gameObject.activeInHierarchy ? bannerRoot : null;

    /// <summary>The close button of the full-screen ad is on screen.</summary>
    public bool CloseButtonShown => (InterstitialShown && interClose.gameObject.activeSelf) || (RewardedShown && rewardClose.gameObject.activeSelf);

    /// <summary>The countdown text of the rewarded video ("Reward in 12 s").</summary>
    public string RewardedCountdown => rewardCountdown.text;

    public bool RewardNoticeShown => RewardedShown && rewardNotice.gameObject.activeSelf;

    private void Build(RectTransform root)
    {
        interstitialRoot = BuildInterstitial(root);
        rewardedRoot = BuildRewarded(root);
        bannerRoot = BuildBanner(root);
    }

    /// <summary>Matches what is drawn to the SDK's state (called by the SDK whenever it changes).</summary>
    internal void Sync()
    {
        if (IsDestroyed) return;
        bool draw = sdk.DrawAds;
        interstitialRoot.gameObject.SetActive(draw && sdk.ShowingInterstitial is not null);
        rewardedRoot.gameObject.SetActive(draw && sdk.ShowingRewarded is not null);
        bannerRoot.gameObject.SetActive(draw && sdk.BannerVisible && sdk.Banner is not null);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        float t = (float)sdk.RealTime;
        if (sdk.ShowingInterstitial is { } inter && InterstitialShown) RefreshInterstitial(inter, t);
        if (sdk.ShowingRewarded is { } rewarded && RewardedShown) RefreshRewarded(rewarded, t);
        if (BannerShown) RefreshBanner(t);
    }

    // ---- small builders -----------------------------------------------------------------------------

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size, anchor);

    private static RectTransform Stretch(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static Image Fill(RectTransform rt, Color color, Sprite? sprite = null, bool catchPointer = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = catchPointer;
        return image;
    }

    private static TextLabel Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.enableWordWrapping = false;
        return label;
    }

    private static Button ButtonOn(RectTransform rt, Color color, Sprite? sprite, Action onClick)
    {
        var image = Fill(rt, color, sprite, catchPointer: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The small "Ad" marker every ad carries in a corner.</summary>
    private static void AdMarker(Transform parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var marker = At("AdMarker", parent, anchor, position, new Vector2(92, 56) * scale);
        Fill(marker, new Color(1f, 0.84f, 0.2f), Sprite.RoundedRect(10 * scale));
        Text(Stretch("Text", marker), "Ad", 38 * scale, new Color(0.15f, 0.12f, 0.05f));
    }

    private static string Seconds(float s) => ((int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
