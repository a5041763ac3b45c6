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

    // Kept between cycles: a hint that repeats for as long as the player waits makes no garbage.
    private HintMotion.Legs? motion;
    private Action? cycle;
    private Vector3 from;
    private static readonly Vector3 Pressed = new(0.8f);

    public override void Play()
    {
        base.Play();
        if (gameObject.activeInHierarchy)
            StartRoutine(HintMotion.Repeat(2f * moveTime + 2f * pressTime + interval, cycle ??= Cycle));
    }

    // Press, drag to the left, across to the right, back to the middle, let go.
    private void Cycle()
    {
        if (hand is null) return;
        from = hand.localScale;
        motion ??= new HintMotion.Legs((Press, false), (ToLeft, false), (Across, false), (ToMiddle, false), (LetGo, false));
        motion.Set(0, pressTime, null).Set(1, moveTime * 0.5f, HintMotion.InOut).Set(2, moveTime, HintMotion.InOut)
            .Set(3, moveTime * 0.5f, HintMotion.InOut).Set(4, pressTime, null).Start(this);
    }

    private void Press(float v) { if (hand is not null) hand.localScale = Vector3.Lerp(from, Pressed, v); }
    private void ToLeft(float v) { if (hand is not null) hand.pivot = new Vector2(0.5f - 0.5f * v, 0.5f); }
    private void Across(float v) { if (hand is not null) hand.pivot = new Vector2(v, 0.5f); }
    private void ToMiddle(float v) { if (hand is not null) hand.pivot = new Vector2(1f - 0.5f * v, 0.5f); }
    private void LetGo(float v) { if (hand is not null) hand.localScale = Vector3.Lerp(Pressed, Vector3.One, v); }
}
