using System.Numerics;
using Halcyne;
using Halcyne.AdvertisingId;
using Halcyne.Privacy;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// The settings' "Privacy choices": every consent type with its status, one-tap switches that give or
/// withdraw Analytics and Profiling, and the "Personalised ads" switch (the advertising identifier's
/// tracking flag). The panel is the consent service's management screen: a switch completes the open
/// management request with the new state, the service stores it and tells its listeners, and the panel
/// opens the next request at once. "Personalised ads" goes through the identifier stand-in, whose answer
/// reaches the consent listeners as the advertising-identifier status.
/// </summary>
public class PrivacyChoicesUI : Behaviour, IConsentManagementPresenter
{
    private static readonly Color On = new(0.25f, 0.72f, 0.42f);
    private static readonly Color Off = new(0.42f, 0.44f, 0.5f);

    private readonly Dictionary<ConsentType, TextLabel> statusLabels = new();
    private readonly Dictionary<ConsentType, (Button Button, Image Image, TextLabel Label)> switches = new();
    private (Button Button, Image Image, TextLabel Label) adsSwitch;
    private TaskCompletionSource<IReadOnlyList<ConsentState>>? pending;
    private List<ConsentState> states = [];

    /// <summary>Above the HUD (10), the level's UI (20) and the developer tools (100+), below the privacy dialog (900).</summary>
    public const int SortingOrder = 850;

    public GameObject? panel;
    public Button? doneButton;

    public bool IsOpen { get; private set; }

    /// <summary>The switch of a type that can be given and withdrawn here (Analytics, Profiling).</summary>
    public Button? SwitchOf(ConsentType type) => switches.TryGetValue(type, out var s) ? s.Button : null;

    public Button PersonalisedAdsSwitch => adsSwitch.Button;

    /// <summary>What the row of <paramref name="type"/> shows.</summary>
    public string StatusTextOf(ConsentType type) => statusLabels.TryGetValue(type, out var l) ? l.text : "";

    protected override void Start()
    {
        ConsentManagementView.SetPresenter(this);
        doneButton?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (Snackwick.Engine.Engine.Current != null) ConsentManagementView.SetPresenter(null);
    }

    /// <summary>Opens the panel through the consent service's management request.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        // The panel starts hidden, so it may not have had its first frame yet.
        ConsentManagementView.SetPresenter(this);
        panel?.SetActive(true);
        Taptic.Selection();
        // The request loop must resume on the main thread, also when opened outside a frame.
        var previous = SynchronizationContext.Current;
        if (Snackwick.Engine.Engine.Current is { } engine && engine.MainThread.IsMainThread) SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            Request();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        // Leaving changes nothing: the open request is answered with what it showed.
        var done = pending;
        pending = null;
        done?.TrySetResult(states);
        panel?.SetActive(false);
        Taptic.Selection();
    }

    public Task<IReadOnlyList<ConsentState>> Present(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        states = consentsStates.ToList();
        pending?.TrySetResult(states);
        pending = new TaskCompletionSource<IReadOnlyList<ConsentState>>();
        Refresh();
        return pending.Task;
    }

    /// <summary>Gives a withdrawn (or never asked) type, withdraws a given one.</summary>
    public void Toggle(ConsentType type)
    {
        if (pending == null) return;
        int i = states.FindIndex(s => s.ConsentType == type);
        if (i < 0) return;
        var next = states[i].ConsentStatus == ConsentStatus.Granted ? ConsentStatus.Denied : ConsentStatus.Granted;
        states[i] = new ConsentState(type, next);
        Refresh();
        var done = pending;
        pending = null;
        done.TrySetResult(states.ToList());
        Taptic.Selection();
    }

    public void TogglePersonalisedAds()
    {
        if (Core.GetService<DesktopAdvertisingIdService>() is not { } identifier) return;
        bool limited = identifier.Plugin.LimitAdTracking;
        identifier.Plugin.SetLimitAdTracking(!limited);
        RefreshAds();
        Taptic.Selection();
    }

    private async void Request()
    {
        if (Core.GetService<IConsentService>() is not { } consent)
        {
            Debug.LogWarning("Privacy choices: no consent service runs");
            return;
        }
        // Each switch answers one request; the next opens at once while the panel stays up.
        while (IsOpen && !IsDestroyed)
        {
            var result = await consent.OpenConsentManagementAsync();
            if (result.IsFailed)
            {
                Debug.LogWarning("Privacy choices: " + result.Error);
                return;
            }
        }
    }

    private void Refresh()
    {
        foreach (var state in states)
        {
            if (statusLabels.TryGetValue(state.ConsentType, out var label)) label.text = Describe(state.ConsentStatus);
            if (switches.TryGetValue(state.ConsentType, out var s)) Paint(s, state.ConsentStatus == ConsentStatus.Granted);
        }
        RefreshAds();
    }

    private void RefreshAds()
    {
        if (adsSwitch.Button is null) return;
        bool personalised = Core.GetService<DesktopAdvertisingIdService>() is { } identifier && !identifier.Plugin.LimitAdTracking;
        Paint(adsSwitch, personalised);
    }

    private static void Paint((Button Button, Image Image, TextLabel Label) s, bool on)
    {
        s.Image.color = on ? On : Off;
        s.Label.text = on ? "ON" : "OFF";
    }

    private static string Describe(ConsentStatus status) => status switch
    {
        ConsentStatus.Granted => "Given",
        ConsentStatus.Denied => "Withdrawn",
        _ => "Not asked yet",
    };

    private static readonly (ConsentType Type, string Name, bool Switch)[] Rows =
    [
        (ConsentType.PrivacyPolicy, "Privacy policy & terms", false),
        (ConsentType.Over16YearsOld, "Aged 16 or over", false),
        (ConsentType.Analytics, "Analytics", true),
        (ConsentType.Profiling, "Profiling", true),
        (ConsentType.AdvertisingIdentifier, "Advertising identifier", false),
    ];

    /// <summary>Builds the panel (hidden) over <paramref name="parent"/>, in canvas units of the 1080 × 1920 reference.</summary>
    public static PrivacyChoicesUI Build(Transform parent, Sprite rounded)
    {
        var root = Rect("PrivacyChoices", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Its own drawing order: over the level's HUD and hints, under the privacy dialog and the scene fader.
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var ui = root.gameObject.AddComponent<PrivacyChoicesUI>();
        ui.panel = root.gameObject;
        Paint(root, new Color(0, 0, 0, 0.7f), null, raycast: true);

        var card = Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1320));
        Paint(card, new Color(0.13f, 0.15f, 0.2f, 0.98f), rounded, raycast: true);
        Write(Rect("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-80, 90), new Vector2(0.5f, 1)),
            "PRIVACY CHOICES", 60f, new Color(0.98f, 0.72f, 0.2f), TextAnchor.MiddleCenter);
        Write(Rect("Hint", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), new Vector2(-100, 80), new Vector2(0.5f, 1)),
            "Change any choice here at any time. Withdrawing is one tap, like giving.", 30f, new Color(0.75f, 0.77f, 0.83f), TextAnchor.MiddleCenter, wrap: true);

        float y = -240;
        foreach (var (type, name, hasSwitch) in Rows)
        {
            var row = RowAt(card, name, y);
            ui.statusLabels[type] = Write(Rect("Status", row, new Vector2(0, 0), new Vector2(0, 1), new Vector2(40, -28), new Vector2(420, 40), new Vector2(0, 0.5f)),
                "", 28f, new Color(0.7f, 0.73f, 0.8f), TextAnchor.MiddleLeft);
            if (hasSwitch)
            {
                var s = Switch(row, type.ToString());
                s.Button.onClick.AddListener(() => ui.Toggle(type));
                ui.switches[type] = s;
            }
            y -= 135;
        }
        var ads = RowAt(card, "Personalised ads", y);
        Write(Rect("Status", ads, new Vector2(0, 0), new Vector2(0, 1), new Vector2(40, -28), new Vector2(460, 40), new Vector2(0, 0.5f)),
            "Adverts chosen with the advertising identifier", 26f, new Color(0.7f, 0.73f, 0.8f), TextAnchor.MiddleLeft);
        ui.adsSwitch = Switch(ads, "PersonalisedAds");
        ui.adsSwitch.Button.onClick.AddListener(ui.TogglePersonalisedAds);

        var done = Rect("Done", card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(560, 120), new Vector2(0.5f, 0));
        Paint(done, new Color(0.27f, 0.46f, 0.85f), rounded, raycast: true);
        ui.doneButton = done.gameObject.AddComponent<Button>();
        Write(Rect("Label", done, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "DONE", 48f, Color.White, TextAnchor.MiddleCenter);

        root.gameObject.SetActive(false);
        return ui;

        static RectTransform RowAt(RectTransform card, string name, float top)
        {
            var row = Rect("Row " + name, card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top), new Vector2(-80, 115), new Vector2(0.5f, 1));
            Paint(row, new Color(0.19f, 0.22f, 0.29f), Sprite.RoundedRect(18f, "PrivacyRow"), raycast: false);
            Write(Rect("Name", row, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -12), new Vector2(560, 56), new Vector2(0, 1)),
                name, 36f, Color.White, TextAnchor.MiddleLeft);
            return row;
        }

        (Button Button, Image Image, TextLabel Label) Switch(RectTransform row, string name)
        {
            var rt = Rect(name + "Switch", row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(180, 80), new Vector2(1, 0.5f));
            var image = Paint(rt, Off, rounded, raycast: true);
            var button = rt.gameObject.AddComponent<Button>();
            var label = Write(Rect("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "OFF", 36f, Color.White, TextAnchor.MiddleCenter);
            return (button, image, label);
        }
    }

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

    private static Image Paint(RectTransform rt, Color color, Sprite? sprite, bool raycast)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    private static TextLabel Write(RectTransform rt, string text, float size, Color color, TextAnchor alignment, bool wrap = false)
    {
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.enableWordWrapping = wrap;
        return label;
    }
}
