using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>Spins its element about the screen's forward axis for as long as it is enabled.</summary>
public class UIRoation : Behaviour
{
    public float rotationSpeed = 90f;

    private Tween spin;

    protected override void OnEnable()
    {
        spin.Kill();
        // One second per loop, each loop adding the same turn again: an endless spin with no jump at the loop seam.
        spin = transform.TweenLocalRotate(transform.localEulerAngles + Vector3.UnitZ * rotationSpeed, 1f, RotateMode.Euler)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable() => spin.Kill();
}
