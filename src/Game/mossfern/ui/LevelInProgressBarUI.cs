/*
 * Shows one marker's state by swapping its sprite and, for the active state, running two endless
 * tweens on alpha and scale. SetCompleted, SetActive and SetInactive are the entry points, and
 * each goes through PulseStop, so no state inherits a half-faded or resized icon from the one
 * before.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>One level marker: completed, inactive, or active with a breathing pulse of alpha and scale.</summary>
    public class LevelInProgressBarUI : Behaviour
    {
        public Image? icon;
        public Sprite? activeSprite;
        public Sprite? inactiveSprite;
        public Sprite? completedSprite;
        public float pulseDuration = 0.6f;
        public float minPulseAlpha = 0.6f;
        public float maxPulseAlpha = 1f;
        public float minPulseScale = 0.9f;
        public float maxPulseScale = 1.1f;
        public Ease pulseEase = Ease.InOutCirc;
        public Tween pulseTween;
        public Tween scaleTween;
        public Vector3 startScale = Vector3.One;

        protected override void Awake()
        {
            // Recorded before a pulse can change the scale, since PulseStop restores the icon to
            // this value.
            if (icon is not null) startScale = icon.transform.localScale;
        }

        public void PulseStop()
        {
            pulseTween.Kill();
            SetIconAlpha(1f);
            scaleTween.Kill();
            if (icon is not null) icon.transform.localScale = startScale;
        }

        public void PulseStart()
        {
            // Ends an earlier pulse first: a repeated SetActive would otherwise overwrite the
            // tween fields and leave endless loops that nothing here could kill.
            PulseStop();
            if (icon is null) return;
            // The loop starts at the maximum and runs there and back: by default alpha goes 1,
            // 0.6, 1 in two passes of 0.6 s, so a cycle takes 1.2 s.
            SetIconAlpha(maxPulseAlpha);
            pulseTween = Tweens.To(this, static m => ((LevelInProgressBarUI)m).GetIconAlpha(),
                    static (m, a) => ((LevelInProgressBarUI)m).SetIconAlpha(a), minPulseAlpha, pulseDuration)
                .SetEase(pulseEase).SetLoops(-1, LoopType.Yoyo);
            // Scale starts at its minimum while alpha starts at its maximum, so the icon is
            // largest when it is faintest. Both scale limits are absolute and replace startScale
            // instead of multiplying it.
            icon.transform.localScale = new Vector3(minPulseScale);
            scaleTween = icon.transform.TweenScale(maxPulseScale, pulseDuration).SetEase(pulseEase).SetLoops(-1, LoopType.Yoyo);
        }

        public void SetCompleted()
        {
            PulseStop();
            SetSprite(completedSprite);
        }

        public void SetActive()
        {
            SetSprite(activeSprite);
            PulseStart();
        }

        public void SetInactive()
        {
            PulseStop();
            SetSprite(inactiveSprite);
        }

        public float GetIconAlpha() => icon?.color.a ?? 0f;

        public void SetIconAlpha(float alpha)
        {
            if (icon is null) return;
            var c = icon.color;
            icon.color = new Color(c.r, c.g, c.b, alpha);
        }

        private void SetSprite(Sprite? sprite)
        {
            if (icon is not null) icon.sprite = sprite;
        }
    }
}
