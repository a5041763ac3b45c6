namespace Snackwick.Engine.Tweening;

/// <summary>Implemented by the tween handles so the fluent settings of <see cref="TweenSettings"/> keep the handle's own type.</summary>
public interface ITweenHandle
{
    /// <summary>The plain handle of the same tween.</summary>
    Tween AsTween();
}

/// <summary>
/// A handle to a running tween or sequence. The default handle is "no tween". Once the tween has
/// finished or been killed, the handle is inert: <see cref="IsActive"/> is false and every operation
/// does nothing, even after the engine reuses the tween's storage for a new one.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal Tween(TweenNode node)
    {
        _node = node;
        _version = node.version;
    }

    /// <summary>The node while this handle still refers to it, else null.</summary>
    internal TweenNode? Node => _node is not null && _node.version == _version && _node.alive ? _node : null;

    internal int Version => _version;

    /// <summary>Whether the tween is still alive (waiting, playing or paused).</summary>
    public bool IsActive => Node is not null;

    /// <summary>Alive, not paused and not at its end.</summary>
    public bool IsPlaying => Node?.IsPlaying ?? false;

    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Elapsed => Node?.Elapsed ?? 0f;

    /// <summary>Seconds of one loop (a sequence: its timeline), without the delay.</summary>
    public float Duration => Node?.duration ?? 0f;

    /// <summary>The completed loops.</summary>
    public int CompletedLoops => Node?.stepsDone ?? 0;

    /// <summary>The object this tween animates, the key of <c>Kill(target)</c>.</summary>
    public object? Target => Node?.target;

    public Tween AsTween() => this;

    /// <summary>Stops the tween where it is, or first jumps it to its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        var n = Node;
        if (n is null) return;
        if (complete && n.parent is null) n.CompleteAndKill();
        else n.Kill();
    }

    /// <summary>Jumps to the end, running the callbacks on the way, and kills the tween.</summary>
    public void Complete() => Node?.CompleteAndKill();

    public void Pause()
    {
        if (Node is { } n) n.paused = true;
    }

    public void Play()
    {
        if (Node is { } n) n.paused = false;
    }

    public bool Equals(Tween other) => ReferenceEquals(_node, other._node) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
