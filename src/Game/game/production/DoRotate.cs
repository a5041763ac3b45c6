/*
 * Both methods drive the node's local rotation through the one tween field and kill the previous
 * tween first, so two turns never compete.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>Turns a node to a pose at start, or swings it between two poses.</summary>
public class DoRotate : Behaviour
{
    public Vector3 startRotation;
    public Vector3 targetRotation;
    public float duration = 1f;
    public float startDelay;
    public AnimationCurve? ease;
    public bool loop;
    public Tween tween;

    protected override void Start() => DefRotation();

    public void DefRotation()
    {
        tween.Kill();
        tween = transform.TweenLocalRotate(targetRotation, duration);
    }

    /// <summary>
    /// Snaps to targetRotation and turns towards startRotation; with loop set it then swings back
    /// and forth without end.
    /// </summary>
    public void StartTween()
    {
        tween.Kill();
        transform.localEulerAngles = targetRotation;
        tween = transform.TweenLocalRotate(startRotation, duration);
        if (ease is not null) tween.SetEase(ease);
        if (loop) tween.SetLoops(-1, LoopType.Yoyo);
    }
}
