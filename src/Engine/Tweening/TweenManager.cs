using System.Numerics;

namespace Snackwick.Engine.Tweening;

/// <summary>
/// Owns and drives every tween of one engine. The engine calls <see cref="Update"/> once per frame,
/// after routines and before late handlers. Tweens start by themselves: the first update after a tween
/// is made reads its start value and already advances it by that update's frame time (a tween of zero
/// duration completes there, its callbacks running once); one made during an update (from a callback)
/// starts on the next. Nodes are pooled, so once
/// the pools have grown to the peak number of tweens, making, running and ending tweens allocates
/// nothing. Main thread only.
/// </summary>
public sealed partial class TweenManager : IEngineSystem
{
    // The nodes in creation order: top-level tweens and sequences, and children not yet claimed by a
    // sequence; an array rather than a list so the per-frame pass indexes it directly.
    private TweenNode[] _active = new TweenNode[64];
    private int _activeCount;

    // Where the pass stands (node index and kept count), for resuming after a throwing callback.
    private int _cursor, _cursorWrite;
    private readonly Stack<ValueTween<float, FloatMath>> _floatPool = new();
    private readonly Stack<ValueTween<Vector2, Vector2Math>> _vector2Pool = new();
    private readonly Stack<ValueTween<Vector3, Vector3Math>> _vector3Pool = new();
    private readonly Stack<ValueTween<Vector4, Vector4Math>> _vector4Pool = new();
    private readonly Stack<ValueTween<Color, ColorMath>> _colorPool = new();
    private readonly Stack<EffectTween> _effectPool = new();
    private readonly Stack<SequenceNode> _sequencePool = new();

    /// <summary>A manager drawing shakes from a generator seeded with <paramref name="seed"/> (0: from the clock).</summary>
    public TweenManager(int seed = 0) : this(seed == 0 ? new Random() : new Random(seed)) { }

    /// <summary>A manager drawing shakes from <paramref name="random"/> (an engine passes its own stream).</summary>
    public TweenManager(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Random = random;
    }

    /// <summary>The ease of tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The source of shake directions: the engine's random stream, or the generator given to the constructor.</summary>
    public Random Random { get; }

    /// <summary>Top-level tweens and sequences alive now (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++)
            {
                var node = _active[i];
                if (node.alive && node.parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Set by the engine: answers whether a target no longer exists, so that tweens of a destroyed
    /// object are killed instead of writing into it.
    /// </summary>
    internal Func<object, bool>? IsTargetGone { get; set; }

    /// <summary>Set by the engine to log an exception thrown by a tween's callback or setter; the tween is killed.</summary>
    internal Action<Exception>? OnError { get; set; }

    /// <summary>Advances every playing tween: real-time tweens by <paramref name="unscaledDt"/>, others by <paramref name="scaledDt"/>.</summary>
    void IEngineSystem.Animate(float scaledDt, float unscaledDt) => Update(scaledDt, unscaledDt);

    public void Update(float scaledDt, float unscaledDt)
    {
        int count = _activeCount;
        int write = 0;
        int i = 0;
        // The protected region sits out here, around a pass that has none, so the pass keeps its counters
        // in registers; a throwing callback or setter kills its tween, is reported, and the pass goes on.
        while (i < count)
        {
            try
            {
                write = Pass(i, count, write, scaledDt, unscaledDt);
                i = count;
            }
            catch (Exception e)
            {
                i = _cursor;
                write = _cursorWrite;
                var node = _active[i];
                if (node.alive) node.Kill();
                write = Keep(node, i, write);
                i++;
                if (OnError is null)
                {
                    Close(write, i);
                    throw;
                }
                OnError(e);
            }
        }
        // Tweens made by callbacks during this update wait for the next one.
        Close(write, count);
    }

    /// <summary>Advances the nodes from <paramref name="i"/> to <paramref name="count"/>, moving the kept ones
    /// down to <paramref name="write"/> on; returns the kept count.</summary>
    private int Pass(int i, int count, int write, double scaledDt, double unscaledDt)
    {
        var gone = IsTargetGone;
        for (; i < count; i++)
        {
            _cursor = i;
            _cursorWrite = write;
            // Read the array each time: a callback making a tween may grow it.
            var node = _active[i];
            if (node.alive && node.parent is null)
            {
                if (node.target is not null && gone is not null && gone(node.target)) node.Kill();
                else if (!node.paused)
                {
                    double at = node.time + (node.realTime ? unscaledDt : scaledDt);
                    if (!node.TryRenderSteady(at) && node.Render(at) && node.alive) node.Kill();
                }
            }
            write = Keep(node, i, write);
        }
        return write;
    }

    /// <summary>Keeps a node that is still a live top-level tween at <paramref name="write"/>; lets go of the rest.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int Keep(TweenNode node, int i, int write)
    {
        if (node.alive && node.parent is null)
        {
            // Writing only on a gap skips the covariant store check for the common steady frame.
            if (write != i) _active[write] = node;
            return write + 1;
        }
        node.inActiveList = false;
        if (!node.alive) Return(node);
        return write;
    }

    /// <summary>Moves the nodes from <paramref name="from"/> on down to <paramref name="write"/>, closing the gap left by released ones.</summary>
    private void Close(int write, int from)
    {
        if (write == from) return;
        int n = _activeCount;
        for (int i = from; i < n; i++) _active[write++] = _active[i];
        Array.Clear(_active, write, n - write);
        _activeCount = write;
    }

    /// <summary>Kills the tweens of <paramref name="target"/>, jumping them to their end first when
    /// <paramref name="complete"/>; returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Only the tweens alive now: ones that completion callbacks make while this runs are spared.
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var node = _active[i];
            if (!node.alive || node.parent is not null || !ReferenceEquals(node.target, target)) continue;
            if (complete) node.CompleteAndKill();
            else node.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween, jumping each to its end first when <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var node = _active[i];
            if (!node.alive || node.parent is not null) continue;
            if (complete) node.CompleteAndKill();
            else node.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Whether any live tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            var node = _active[i];
            if (node.alive && node.parent is null && ReferenceEquals(node.target, target)) return true;
        }
        return false;
    }

    /// <summary>Called when a node is killed: nodes still listed are pooled when the list is next compacted.</summary>
    internal void Release(TweenNode node)
    {
        if (!node.inActiveList) Return(node);
    }

    private void Return(TweenNode node)
    {
        node.Reset();
        switch (node)
        {
            case ValueTween<float, FloatMath> f: _floatPool.Push(f); break;
            case ValueTween<Vector2, Vector2Math> v2: _vector2Pool.Push(v2); break;
            case ValueTween<Vector3, Vector3Math> v3: _vector3Pool.Push(v3); break;
            case ValueTween<Vector4, Vector4Math> v4: _vector4Pool.Push(v4); break;
            case ValueTween<Color, ColorMath> c: _colorPool.Push(c); break;
            case EffectTween fx: _effectPool.Push(fx); break;
            case SequenceNode s: _sequencePool.Push(s); break;
        }
    }

    private T Rent<T>(Stack<T> pool, float duration, object? target) where T : TweenNode, new()
    {
        var node = pool.Count > 0 ? pool.Pop() : new T();
        node.Init(this, duration);
        node.target = target;
        node.inActiveList = true;
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = node;
        return node;
    }
}
