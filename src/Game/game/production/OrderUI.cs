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
    private bool faded;

    protected override void Awake() => HideAtOnce();

    protected override void Start()
    {
        if (!faded) HideAtOnce();
    }

    public void SetOrder(int remaining)
    {
        if (orderText is not null && remaining >= 0)
        {
            orderText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, remaining);
            if (remaining == 0 && imageBg is not null) imageBg.color = doneColor;
        }
        tween.Kill();
        if (orderText is null) return;
        var t = orderText.transform;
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
        var group = canvasGroup;
        fade = Tweens.To(() => group.alpha, a => group.alpha = a, alpha, fadeDuration).SetTarget(group);
    }

    private void HideAtOnce()
    {
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
    }
}
