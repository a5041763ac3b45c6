/*
 * Play computes the curve's points once and steps the hand through them in a loop, one short
 * linear tween per point, until the object goes inactive or Stop ends the routine.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI;

/// <summary>A hand tracing a figure eight around where it stands when the hint starts.</summary>
public class Tutorial_DragToMove : TutorialItem
{
    public Transform? hand;
    public Transform? leftInfinityCenter;
    public Transform? rightInfinityCenter;
    public float moveTime = 3f;

    public override void Play()
    {
        base.Play();
        if (gameObject.activeInHierarchy) StartRoutine(MoveRoutine());
    }

    public override void Stop()
    {
        StopAllRoutines();
        // Stopping the routine only prevents further steps; the tween already moving the hand has
        // to be killed separately.
        if (hand is not null) Tweens.Kill(hand);
        base.Stop();
    }

    private IEnumerator<Wait> MoveRoutine()
    {
        if (hand is null || leftInfinityCenter is null || rightInfinityCenter is null) yield break;
        // The two markers supply only their distance, halved into the focus-to-centre length; the
        // curve itself is centred on the hand.
        float c = Vector3.Distance(leftInfinityCenter.localPosition, rightInfinityCenter.localPosition) / 2f;
        var points = BernoulliLemniscate.GeneratePoint(hand.localPosition, c);
        // With 63 points and a moveTime of 3, each step lasts about 0.048 s.
        float step = moveTime / points.Length;
        while (gameObject.activeInHierarchy)
        {
            foreach (var p in points)
            {
                hand.TweenLocalMove(new Vector3(p.X, p.Y, 0f), step).SetEase(Ease.Linear);
                yield return Wait.Seconds(step);
            }
            yield return Wait.NextFrame;
        }
    }
}
