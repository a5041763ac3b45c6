using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A hand sliding out to one side while fading, then in from the other.</summary>
public class Tutorial_Swipe : TutorialItem
{
    public Image? hand;
    public float moveTime = 1.2f;

    // Kept between cycles: a hint that repeats for as long as the player waits makes no garbage.
    private HintMotion.Legs? motion;
    private Action? cycle;

    public override void Play()
    {
        base.Play();
        if (gameObject.activeInHierarchy) StartRoutine(HintMotion.Repeat(moveTime, cycle ??= Cycle));
    }

    // Out to the left while fading, then in from the right while fading again.
    private void Cycle()
    {
        if (hand?.rectTransform is null) return;
        motion ??= new HintMotion.Legs((Out, false), (In, false));
        motion.Set(0, moveTime * 0.5f, HintMotion.InOut).Set(1, moveTime * 0.5f, HintMotion.InOut).Start(this);
    }

    private void Out(float p)
    {
        if (hand?.rectTransform is not { } rt) return;
        float v = 1f - p;
        rt.pivot = new Vector2(0.5f * v, 0.5f);
        SetAlpha(hand, v);
    }

    private void In(float v)
    {
        if (hand?.rectTransform is not { } rt) return;
        rt.pivot = new Vector2(0.5f + 0.5f * v, 0.5f);
        SetAlpha(hand, 1f - v);
    }

    internal static void SetAlpha(Graphic g, float a)
    {
        var c = g.color;
        c.a = a;
        g.color = c;
    }
}
