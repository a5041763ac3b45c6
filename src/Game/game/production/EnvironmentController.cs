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
        var shrink = spare.Count > 0 ? spare.Pop() : new Shrink(this);
        shrink.target = target;
        t.TweenScale(Vector3.Zero, shrinkDuration).OnComplete(shrink.Done).OnKill(shrink.Killed);
    }

    private readonly Stack<Shrink> spare = new();

    /// <summary>One object shrinking away, with its tween's callbacks made once and kept for the next one.</summary>
    private sealed class Shrink
    {
        private readonly EnvironmentController owner;
        public GameObject? target;
        public readonly Action Done, Killed;

        public Shrink(EnvironmentController owner)
        {
            this.owner = owner;
            Done = OnDone;
            Killed = OnKilled;
        }

        private void OnDone()
        {
            if (target is not { } t) return;
            owner.going.Remove(t);
            if (!t.IsDestroyed) LinePool.Release(t);
        }

        // The tween dies after completing or when killed: either way this one is free again.
        private void OnKilled()
        {
            if (target is not { } t) return;
            owner.going.Remove(t);
            target = null;
            owner.spare.Push(this);
        }
    }

    /// <summary>How many objects are shrinking away now.</summary>
    public int Shrinking => going.Count;
}
