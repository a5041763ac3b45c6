using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>A catch area: whatever lands on it shrinks away and is destroyed, so strays never pile up.</summary>
public class EnvironmentController : Behaviour
{
    public float shrinkDuration = 0.5f;
    private readonly HashSet<GameObject> going = new();

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.gameObject);

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    internal void Touched(GameObject other)
    {
        if (!other.activeInHierarchy) return;
        var target = ContactTarget.Root(other);
        if (target.IsDestroyed || target.transform.IsChildOf(transform) || !going.Add(target)) return;
        var t = target.transform;
        t.KillTweens();
        t.TweenScale(Vector3.Zero, shrinkDuration).OnComplete(() =>
        {
            going.Remove(target);
            if (!target.IsDestroyed) LinePool.Release(target);
        }).OnKill(() => going.Remove(target));
    }

    /// <summary>How many objects are shrinking away now.</summary>
    public int Shrinking => going.Count;
}
