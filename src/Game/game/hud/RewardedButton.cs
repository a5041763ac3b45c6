using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// A button that pays for an upgrade with a rewarded advert. It is shown and hidden by scaling its
/// content, in real time so a sped-up game does not rush it; a tap raises <see cref="OnClik"/>, and
/// whoever runs the advert listens there.
/// </summary>
public class RewardedButton : Behaviour
{
    public Transform? content;
    public Image? buttonBG;
    public GameObject? internetConnectionStatusIcon;
    public Button? button;
    public float scaleFactor = 0.9f;
    public float scaleTime = 0.35f;
    public float PunchForce = 0.2f;
    public Vector3 FromScale = new(0.9f, 0.9f, 0.9f);
    public Vector3 ScalePush = new(1f, 1f, 0f);
    public bool isShowed;
    public Tween Tween;

    private Tween scaleTween;
    private float scaleTarget = -1f;

    public event Action? OnClik;

    /// <summary>The scale the content is at or heading to.</summary>
    public float ContentTarget => scaleTarget >= 0 ? scaleTarget : content?.localScale.X ?? 0f;

    protected override void Start()
    {
        if (button is not null) button.onClick.AddListener(OnButtonClick);
        if (isShowed) Show();
        else if (content is not null)
        {
            content.localScale = Vector3.Zero;
            scaleTarget = 0f;
        }
    }

    public virtual void Show() => ScaleContent(scaleFactor);

    public void Hide() => ScaleContent(0f);

    public void ScaleContent(float v)
    {
        if (content is null) return;
        // The economy re-states the same visibility on every coin change; a scale already at or heading
        // to v needs no new animation.
        if (v == scaleTarget && (scaleTween.IsActive || content.localScale == new Vector3(v))) return;
        scaleTween.Kill();
        scaleTarget = v;
        scaleTween = content.TweenScale(v, scaleTime).SetUpdate(true);
    }

    public virtual void OnButtonClick()
    {
        OnClik?.Invoke();
        Taptic.Light();
        if (buttonBG is null) return;
        Tween.Kill();
        Tween = ButtonsUI.BounceFrom(buttonBG.transform, FromScale, ScalePush * PunchForce);
    }
}
