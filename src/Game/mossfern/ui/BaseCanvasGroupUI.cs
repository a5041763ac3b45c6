/*
 * Adds an alpha fade to the show and hide of the base class. Show activates the content and then
 * fades it in; Hide fades out first and leaves the switch-off, with its OnHide event, to the end
 * of the fade. Both keep their tween in one field, so a new fade replaces the old one.
 */
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>A screen that fades its whole group in on show and out before it hides. Fades run in real time.</summary>
    public class BaseCanvasGroupUI : BaseUIBehaviour
    {
        public CanvasGroup? canvasGroup;
        public float fadeTime = 0.5f;

        private Tween fade;

        protected override void OnValidate() => canvasGroup ??= GetComponent<CanvasGroup>();

        public override void Init()
        {
            base.Init();
            if (canvasGroup is not null) canvasGroup.alpha = 0f;
        }

        public override void Show()
        {
            base.Show();
            if (canvasGroup is null) return;
            // A fade-out still running would end in base.Hide and switch off the content just
            // shown.
            fade.Kill();
            canvasGroup.alpha = 0f;
            fade = Fade(canvasGroup, 1f, fadeTime);
        }

        public override void Hide()
        {
            if (canvasGroup is null) { base.Hide(); return; }
            fade.Kill();
            // A hide during the fade-in jumps to full alpha, so the fade-out runs its whole range.
            canvasGroup.alpha = 1f;
            fade = Fade(canvasGroup, 0f, fadeTime).OnComplete(base.Hide);
        }

        private static Tween Fade(CanvasGroup group, float to, float time) =>
            Tweens.To(group, static g => ((CanvasGroup)g).alpha, static (g, a) => ((CanvasGroup)g).alpha = a, to, time)
                .SetUpdate(true);
    }
}
