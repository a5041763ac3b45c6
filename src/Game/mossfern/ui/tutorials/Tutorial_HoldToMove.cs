using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A hand that presses, drags left and right about its anchor point, and lets go.</summary>
public class Tutorial_HoldToMove : TutorialItem
{
    public RectTransform? hand;
    public float moveTime = 0.6f;
    public float pressTime = 0.2f;
    public float interval = 0.5f;

    public override void Play()
    {
        base.Play();
        if (gameObject.activeInHierarchy)
            StartRoutine(HintMotion.Repeat(this, 2f * moveTime + 2f * pressTime + interval, Cycle));
    }

    private IEnumerator<Wait> Cycle()
    {
        var h = hand;
        if (h is null) yield break;
        var from = h.localScale;
        var pressed = new Vector3(0.8f);
        yield return Wait.For(HintMotion.Interpolate(pressTime, null, v => h.localScale = Vector3.Lerp(from, pressed, v)));
        yield return Wait.For(HintMotion.Interpolate(moveTime * 0.5f, HintMotion.InOut, v => h.pivot = new Vector2(0.5f - 0.5f * v, 0.5f)));
        yield return Wait.For(HintMotion.Interpolate(moveTime, HintMotion.InOut, v => h.pivot = new Vector2(v, 0.5f)));
        yield return Wait.For(HintMotion.Interpolate(moveTime * 0.5f, HintMotion.InOut, v => h.pivot = new Vector2(1f - 0.5f * v, 0.5f)));
        yield return Wait.For(HintMotion.Interpolate(pressTime, null, v => h.localScale = Vector3.Lerp(pressed, Vector3.One, v)));
    }
}
