/*
 * Play starts a repeating routine that calls Cycle once per period, and Cycle launches two
 * independent leg sequences, one scaling the hand down and back, the other fading the circle in
 * and out. The ripple's delay is derived from moveTime, so the two stay in step when it changes.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A tapping hand with a ripple that flashes as the finger lands.</summary>
public class Tutorial_TapToPlay : TutorialItem
{
    public RectTransform? hand;
    public Image? circle;
    public float moveTime = 0.4f;
    public float interval = 0.6f;

    // Kept between cycles: a hint that repeats for as long as the player waits makes no garbage.
    private HintMotion.Legs? press, ripple;
    private Action? cycle;
    private Vector3 from;
    private static readonly Vector3 Pressed = new(0.9f);

    public override void Play()
    {
        base.Play();
        // Clears the circle up front, since the first ripple begins only after its delay.
        if (circle is not null) circle.color = new Color(1f, 1f, 1f, 0f);
        // Two legs of 0.4 s plus the 0.6 s pause make a period of 1.4 s.
        if (gameObject.activeInHierarchy) StartRoutine(HintMotion.Repeat(2f * moveTime + interval, cycle ??= Cycle));
    }

    private void Cycle()
    {
        if (hand is not null)
        {
            // Both press legs blend from this scale, so the backward leg ends where the cycle
            // began.
            from = hand.localScale;
            press ??= new HintMotion.Legs((Press, false), (Press, true));
            press.Set(0, moveTime, HintMotion.InOut).Set(1, moveTime, HintMotion.InOut).Start(this);
        }
        if (circle is not null)
        {
            ripple ??= new HintMotion.Legs((Ripple, false), (Ripple, true));
            float d = moveTime * 0.35f;
            // With moveTime 0.4 the ripple waits 0.26 s and rises for 0.14 s, peaking at 0.4 s,
            // just as the hand reaches its smallest scale.
            ripple.Set(0, d, HintMotion.InOut).Set(1, d, HintMotion.InOut).Start(this, moveTime * 0.65f);
        }
    }

    private void Press(float v)
    {
        if (hand is not null) hand.localScale = Vector3.Lerp(from, Pressed, v);
    }

    private void Ripple(float v)
    {
        if (circle is not null) Tutorial_Swipe.SetAlpha(circle, v);
    }
}
