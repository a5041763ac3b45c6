using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI
{
    /// <summary>
    /// A fading screen whose panels scale in one after another when it shows: each waits its own delay
    /// after the previous one started, so panel n starts after the sum of the delays up to it.
    /// </summary>
    public class AnimatedPanelsScreenUI : BaseCanvasGroupUI
    {
        public List<UIElementAppearData> panels = new();

        private RoutineHandle appear;

        public override void Show()
        {
            base.Show();
            appear.Stop();
            if (gameObject.activeInHierarchy) appear = StartRoutine(Appear());
        }

        public override void Hide()
        {
            StopPanels();
            base.Hide();
        }

        public override void HideInstant()
        {
            StopPanels();
            base.HideInstant();
            foreach (var p in panels)
                if (p.elementTransform is { } t) t.localScale = Vector3.Zero;
        }

        /// <summary>Stops the appear sequence and every running panel tween where they are.</summary>
        protected void StopPanels()
        {
            appear.Stop();
            foreach (var p in panels) p.elementTransform?.KillTweens();
        }

        private IEnumerator<Wait> Appear()
        {
            foreach (var p in panels) p.elementTransform?.KillTweens();
            foreach (var p in panels)
                if (p.elementTransform is { } t) t.localScale = Vector3.Zero;
            foreach (var p in panels)
            {
                yield return Wait.RealSeconds(p.appearElementDelay);
                if (p.elementTransform is not { } t) continue;
                t.localScale = new Vector3(p.startValue);
                t.TweenScale(p.endValue, p.appearElementTime).SetEase(p.appearElementEase).SetUpdate(true);
            }
        }
    }
}
