using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// Slides the camera rig between the locations of a level: location i sits at <see cref="OffSet"/> × i.
/// A new move replaces the running one from wherever the rig is.
/// </summary>
public partial class CameraController : Behaviour
{
    public Vector3 OffSet = new(20, 0, 0);

    /// <summary>Units per second.</summary>
    public float speed = 40f;

    public AnimationCurve? curve;
    public Tween moveTween;

    public void MoveToLevel(int index)
    {
        moveTween.Kill();
        var target = OffSet * index;
        float distance = Vector3.Distance(transform.position, target);
        if (speed <= 0f || distance <= 0f)
        {
            transform.position = target;
            return;
        }
        moveTween = transform.TweenMove(target, distance / speed);
        if (curve is not null) moveTween.SetEase(curve);
    }

    /// <summary>Places the rig on a location at once, stopping any move.</summary>
    public void JumpToLevel(int index)
    {
        moveTween.Kill();
        transform.position = OffSet * index;
    }

    protected override void OnDestroy() => moveTween.Kill();
}
