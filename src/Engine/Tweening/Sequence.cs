namespace Snackwick.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens and callbacks that plays as one tween. Build it in
/// the frame it is made. A tween added to a sequence belongs to it from then on and is played, looped
/// and killed by it. Set a child's delay and loops before adding it (they fix its place on the
/// timeline); children looping forever play once. Incremental loops of a sequence play as restarts.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(SequenceNode node) => _handle = new Tween(node);

    private SequenceNode? Node => _handle.Node as SequenceNode;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Seconds of the timeline (one loop).</summary>
    public float Duration => _handle.Duration;

    public Tween AsTween() => _handle;

    public static implicit operator Tween(Sequence s) => s._handle;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Node is { } s && tween.Node is { } child) s.Append(child, tween.Version);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last added tween, playing alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        if (Node is { } s && tween.Node is { } child) s.Join(child, tween.Version);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Node is { } s && tween.Node is { } child) s.Add(child, tween.Version, Math.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Extends the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Node?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Node is { } s) s.InsertCallback(s.duration, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Node?.InsertCallback(atSeconds, callback);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
