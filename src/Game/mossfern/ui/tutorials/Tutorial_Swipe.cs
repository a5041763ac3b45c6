using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A hand sliding out to one side while fading, then in from the other.</summary>
public class Tutorial_Swipe : TutorialItem
{
    public Image? hand;
    public float moveTime = 1.2f;

    public override void Play()
    {
        base.Play();
        if (gameObject.activeInHierarchy) StartRoutine(HintMotion.Repeat(this, moveTime, Cycle));
    }

    private IEnumerator<Wait> Cycle()
    {
        var h = hand;
        if (h?.rectTransform is not { } rt) yield break;
        yield return Wait.For(HintMotion.Interpolate(moveTime * 0.5f, HintMotion.InOut, p =>
        {
            float v = 1f - p;
            rt.pivot = new Vector2(0.5f * v, 0.5f);
            SetAlpha(h, v);
        }));
        yield return Wait.For(HintMotion.Interpolate(moveTime * 0.5f, HintMotion.InOut, v =>
        {
            rt.pivot = new Vector2(0.5f + 0.5f * v, 0.5f);
            SetAlpha(h, 1f - v);
        }));
    }

    internal static void SetAlpha(Graphic g, float a)
    {
        var c = g.color;
        c.a = a;
        g.color = c;
    }
}
