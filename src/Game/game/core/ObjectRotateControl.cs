/*
 * Builds one rotation tween in Awake, from the field values at that moment, and keeps it so
 * OnDestroy can kill it.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>A decoration that turns its object by <see cref="_rotateValue"/> degrees per step, optionally forever.</summary>
public class ObjectRotateControl : Behaviour
{
    public bool _isLoop = true;
    public Ease _rotateEaseType = Ease.Linear;
    public Vector3 _rotateValue = new(0, 360, 0);
    public float _rotateSpeed = 4f;
    public Tween _rotateSequence;

    protected override void Awake()
    {
        // The end angle is absolute, so a start at Y 30 with the default step targets Y 390.
        var target = transform.localEulerAngles + _rotateValue;
        _rotateSequence = transform.TweenLocalRotate(target, _rotateSpeed, RotateMode.Euler).SetEase(_rotateEaseType);
        // Incremental cycles continue from the last end angle, so partial turns add up.
        if (_isLoop) _rotateSequence.SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDestroy() => _rotateSequence.Kill();
}
