/*
 * Builds the privacy dialog's object tree in code and runs it until it is accepted or closed.
 * Build creates the canvas, card, texts and buttons, hands the component its texts and link
 * opener, and returns it so the caller can subscribe to Accepted. Clicks, Enter and the headless
 * timer all end in Press, which opens a link or calls Close. The order 0, 1, 2 ties the button
 * array, the focus index and Press together. Once closed is set, Press, Close and Update return at
 * once.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Outside.Opening;

namespace Snackwick.Outside.Privacy;

/// <summary>
/// The dialog itself: a dim layer that takes every pointer over the game, and a card with the title, the
/// text, two link buttons and the accept button. It is laid out in 600 × 760 canvas units and scaled to
/// fit the window, so it suits a 540 × 960 portrait window as well as a landscape desktop one. Tab and
/// Shift+Tab move the focus between the three buttons (the accept button has it first), Enter presses
/// the focused one, Escape shows the cancel message. Main thread only.
/// </summary>
public sealed class PrivacyPopupDialog : Behaviour
{
    public static readonly Vector2 Layout = new(600, 760);

    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    private static readonly Color CardColor = new(0.99f, 0.97f, 0.93f);
    private static readonly Color Ink = new(0.16f, 0.14f, 0.2f);
    private static readonly Color Soft = new(0.38f, 0.35f, 0.42f);
    private static readonly Color LinkColor = new(0.86f, 0.91f, 0.99f);
    private static readonly Color LinkInk = new(0.13f, 0.33f, 0.72f);
    private static readonly Color AcceptColor = new(0.95f, 0.55f, 0.16f);
    private static readonly Color FocusColor = new(0.2f, 0.45f, 0.95f);

    /// <summary>
    /// Build sets texts and opener right after adding the component; until then both are null
    /// despite their types.
    /// </summary>
    private PrivacyPopupTexts texts = null!;
    private AddressOpener opener = null!;
    /// <summary>
    /// Empty until Build fills it, so the three button properties throw before that.
    /// </summary>
    private Button[] buttons = [];
    private RectTransform? focusRing;
    private TextLabel? cancelLabel;
    /// <summary>
    /// Unscaled seconds since the last Escape; read only while the cancel label is active.
    /// </summary>
    private float cancelShownFor;
    private float headlessElapsed;
    private bool closed;

    /// <summary>Raised once when the user (or the headless answer) accepts, after the dialog is gone.</summary>
    public event Action? Accepted;

    /// <summary>In a run without a window: accept by itself after this much real time; null never.</summary>
    public TimeSpan? HeadlessAcceptDelay { get; set; }

    public Button TermsOfServiceButton => buttons[0];
    public Button PrivacyPolicyButton => buttons[1];
    public Button AcceptButton => buttons[2];

    /// <summary>Index of the focused button: 0 terms, 1 privacy policy, 2 accept.</summary>
    public int FocusIndex { get; private set; } = 2;

    public PrivacyPopupTexts Texts => texts;

    public TextLabel? CancelLabel => cancelLabel;

    /// <summary>The card's rectangle (tests check it fits the window).</summary>
    public RectTransform Card { get; private set; } = null!;

    internal static PrivacyPopupDialog Build(PrivacyPopupTexts texts, int sortingOrder, AddressOpener opener)
    {
        var root = new GameObject("PrivacyPopup", typeof(RectTransform));
        // Without this a scene change would take the dialog away unanswered.
        Snackwick.Engine.Object.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Layout;
        // Expand takes the smaller of the two ratios, so the whole layout stays visible: 540 × 960
        // gives min(0.9, 1.26) = 0.9, and 1920 × 1080 gives min(3.2, 1.42) = 1.42.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var dialog = root.AddComponent<PrivacyPopupDialog>();
        dialog.texts = texts;
        dialog.opener = opener;

        // Anchors from zero to one with no extra size stretch the layer over the whole canvas.
        var dim = Rect("Dim", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Paint(dim, Dim, null, raycast: true);

        var card = Rect("Card", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 720));
        Paint(card, CardColor, Sprite.RoundedRect(28f, "PrivacyCard"), raycast: true);
        dialog.Card = card;

        // Stretched across the card, so the width is 560 - 60 = 500; the top pivot puts the title
        // 34 to 94 units below the card's top edge.
        var title = Rect("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -34), new Vector2(-60, 60), new Vector2(0.5f, 1));
        Write(title, texts.Title, 40f, Ink, TextAnchor.MiddleCenter, wrap: false).enableAutoSizing = true;
        var rule = Rect("Rule", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(120, 5), new Vector2(0.5f, 1));
        Paint(rule, AcceptColor, Sprite.RoundedRect(2.5f, "PrivacyRule"), raycast: false);

        // Covers 140 to 430 units below the card's top; the link buttons start at 456, so a taller
        // text box would run into them.
        var body = Rect("Text", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), new Vector2(-80, 290), new Vector2(0.5f, 1));
        var bodyLabel = Write(body, texts.Description, 27f, Soft, TextAnchor.UpperCenter, wrap: true);
        bodyLabel.enableAutoSizing = true;
        bodyLabel.fontSizeMin = 16f;
        bodyLabel.fontSizeMax = 27f;
        bodyLabel.lineSpacing = 1.15f;

        // Shares the buttons' anchors and pivot so their positions can be copied unchanged, and is
        // created before them so that they draw over its middle. The size here is a placeholder.
        var focus = Rect("Focus", card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        Paint(focus, FocusColor, Sprite.RoundedRect(22f, "PrivacyFocus"), raycast: false);
        dialog.focusRing = focus;

        // Two 236-wide buttons centred at ±128 leave a gap of 20 and span -246 to 246, the same
        // width as the accept button.
        var terms = MakeButton(card, "TermsOfService", texts.TermsOfServiceLabel, new Vector2(-128, 228), new Vector2(236, 72), LinkColor, LinkInk, 24f);
        var policy = MakeButton(card, "PrivacyPolicy", texts.PrivacyPolicyLabel, new Vector2(128, 228), new Vector2(236, 72), LinkColor, LinkInk, 24f);
        var accept = MakeButton(card, "Accept", texts.AcceptLabel, new Vector2(0, 92), new Vector2(492, 96), AcceptColor, Color.White, 34f);
        dialog.buttons = [terms, policy, accept];
        terms.onClick.AddListener(() => dialog.Press(0));
        policy.onClick.AddListener(() => dialog.Press(1));
        accept.onClick.AddListener(() => dialog.Press(2));

        // Fills 140 to 180 units above the card's bottom, between the top of the accept button
        // (140) and the bottom of the links (192).
        var cancel = Rect("Cancel", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 160), new Vector2(-60, 40), new Vector2(0.5f, 0.5f));
        dialog.cancelLabel = Write(cancel, texts.CancelMessage, 21f, new Color(0.75f, 0.22f, 0.18f), TextAnchor.MiddleCenter, wrap: false);
        dialog.cancelLabel.enableAutoSizing = true;
        dialog.cancelLabel.gameObject.SetActive(false);

        // Has to follow the filling of the button array, because PlaceFocusRing returns early
        // while it is empty.
        dialog.PlaceFocusRing();
        return dialog;
    }

    /// <summary>What a press of button <paramref name="index"/> does: a link opens and the dialog stays; accept closes it.</summary>
    public void Press(int index)
    {
        if (closed) return;
        // An index out of range goes to the nearest end: -1 opens the terms, 7 accepts.
        FocusIndex = Math.Clamp(index, 0, 2);
        PlaceFocusRing();
        switch (FocusIndex)
        {
            case 0: opener.Open(texts.TermsOfServiceUrl); break;
            case 1: opener.Open(texts.PrivacyPolicyUrl); break;
            default: Close(notify: true); break;
        }
    }

    /// <summary>Removes the dialog; with <paramref name="notify"/> it counts as accepted.</summary>
    public void Close(bool notify)
    {
        if (closed) return;
        // Set before the event is raised, so a handler that calls Close or Press again does
        // nothing and Accepted cannot fire twice.
        closed = true;
        Snackwick.Engine.Object.Destroy(gameObject);
        if (notify) Accepted?.Invoke();
    }

    protected override void Update()
    {
        if (closed) return;
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            // Adding 2 modulo 3 steps back without a negative remainder: from 0 it gives 2, while
            // forward from 2 gives 0.
            FocusIndex = (FocusIndex + (back ? 2 : 1)) % 3;
            PlaceFocusRing();
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Press(FocusIndex);
            // Enter on the accept button has just destroyed the dialog, so its label and timers
            // must not be touched any more.
            if (closed) return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && cancelLabel != null)
        {
            cancelLabel.gameObject.SetActive(true);
            // A repeated Escape starts the three seconds again.
            cancelShownFor = 0f;
        }
        if (cancelLabel != null && cancelLabel.gameObject.activeSelf)
        {
            // Unscaled time, because the plugin may set the time scale to 0 while the dialog is
            // shown.
            cancelShownFor += Time.unscaledDeltaTime;
            if (cancelShownFor > 3f) cancelLabel.gameObject.SetActive(false);
        }
        if (HeadlessAcceptDelay is { } delay)
        {
            headlessElapsed += Time.unscaledDeltaTime;
            // Checked once per frame: a delay of 1 s with frames of 0.4 s accepts on the third, at
            // 1.2 s.
            if (headlessElapsed >= delay.TotalSeconds) Press(2);
        }
    }

    private void PlaceFocusRing()
    {
        if (focusRing is null || buttons.Length == 0) return;
        var target = (RectTransform)buttons[FocusIndex].transform;
        focusRing.anchoredPosition = target.anchoredPosition;
        // Both rectangles are centred on one point, so 14 extra units leave a rim of 7 on each
        // side; the accept button's 492 × 96 gives 506 × 110.
        focusRing.sizeDelta = target.sizeDelta + new Vector2(14, 14);
    }

    /// <summary>
    /// The position is the button's centre, measured from the middle of the card's bottom edge. The
    /// label shrinks from fontSize down to 12 to fit, with 10 units free on the left and right.
    /// </summary>
    private static Button MakeButton(RectTransform card, string name, string label, Vector2 position, Vector2 size, Color fill, Color ink, float fontSize)
    {
        var rt = Rect(name, card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), position, size, new Vector2(0.5f, 0.5f));
        Paint(rt, fill, Sprite.RoundedRect(20f, "PrivacyButton"), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        var text = Rect("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, 0));
        var l = Write(text, label, fontSize, ink, TextAnchor.MiddleCenter, wrap: false);
        l.enableAutoSizing = true;
        l.fontSizeMin = 12f;
        l.fontSizeMax = fontSize;
        return button;
    }

    /// <summary>
    /// On an axis where the anchors differ, size is added to the parent's extent; where they are
    /// equal, it is the extent itself.
    /// </summary>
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

    /// <summary>
    /// Labels ignore the pointer, so a click on a button's text reaches the button. Markup in the
    /// caller's texts is shown literally. The maximum size equals the given one, so auto-sizing
    /// only shrinks.
    /// </summary>
    private static TextLabel Write(RectTransform rt, string text, float size, Color color, TextAnchor alignment, bool wrap)
    {
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.fontSizeMax = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.enableWordWrapping = wrap;
        label.richText = false;
        return label;
    }
}
