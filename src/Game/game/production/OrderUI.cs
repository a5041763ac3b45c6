/*
 * Shows a remaining count on a label and runs two separate tweens: SetOrder punches the label's
 * scale, while Show and Hide fade the canvas group's alpha. Awake hides the counter at once, and
 * Start does so again unless a fade has already been requested. Rejoin stops both tweens and
 * undoes the done colour, so the same object can serve again.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The order counter above a customer's cart: how many items are still missing, green when none.</summary>
public class OrderUI : Behaviour
{
    public CanvasGroup? canvasGroup;
    public TextLabel? orderText;
    public Image? imageBg;
    public Color doneColor = new(0.35f, 0.8f, 0.35f);
    public string format = "{0}";
    public float ScaleText = 0.3f;
    public float scaleDuration = 0.3f;
    public float fadeDuration = 0.5f;
    public Tween tween;
    private Tween fade;
    /// <summary>
    /// Set by the first Show or Hide, so that a Start running after it does not wipe out the fade.
    /// </summary>
    private bool faded;
    /// <summary>
    /// Background colour from before the first zero count; null until then.
    /// </summary>
    private Color? freshBackground;
    private Func<float>? getAlpha;
    private Action<float>? setAlpha;

    private float GetAlpha() => canvasGroup?.alpha ?? 0f;
    private void SetAlpha(float a) { if (canvasGroup is not null) canvasGroup.alpha = a; }

    protected override void Awake() => HideAtOnce();

    protected override void Start()
    {
        if (!faded) HideAtOnce();
    }

    public void SetOrder(int remaining)
    {
        // A negative count keeps the old text and colour, but the punch below still plays.
        if (orderText is not null && remaining >= 0)
        {
            // The plain form of a small count is a string the runtime keeps: no new text per item.
            orderText.text = format == "{0}"
                ? remaining.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, remaining);
            if (remaining == 0 && imageBg is not null)
            {
                // Captured once only, or a second zero would record doneColor as the colour to go
                // back to.
                freshBackground ??= imageBg.color;
                imageBg.color = doneColor;
            }
        }
        tween.Kill();
        if (orderText is null) return;
        var t = orderText.transform;
        // A killed punch can stop mid-scale; starting from one keeps quick updates from adding up.
        t.localScale = Vector3.One;
        tween = t.TweenPunchScale(new Vector3(ScaleText), scaleDuration, 1, 1f).SetUpdate(true);
    }

    public void Show() => FadeTo(1f);

    public void Hide() => FadeTo(0f);

    private void FadeTo(float alpha)
    {
        faded = true;
        fade.Kill();
        if (canvasGroup is null) return;
        fade = Tweens.To(getAlpha ??= GetAlpha, setAlpha ??= SetAlpha, alpha, fadeDuration).SetTarget(canvasGroup);
    }

    /// <summary>Back to a new counter (hidden, first colour), switched on, for a customer joining again.</summary>
    internal void Rejoin()
    {
        // Both tweens must stop before the resets below, or a running fade would raise the alpha
        // again.
        tween.Kill();
        fade.Kill();
        faded = false;
        if (freshBackground is { } background && imageBg is not null) imageBg.color = background;
        if (orderText is not null) orderText.transform.localScale = Vector3.One;
        gameObject.SetActive(true);
        HideAtOnce();
    }

    private void HideAtOnce()
    {
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
    }
}
