namespace Snackwick.Engine.Tweening;

/// <summary>
/// The pooled state and clock of one tween or sequence. Game code never holds a node, only a
/// <see cref="Tween"/> handle carrying the node's <see cref="version"/>: a node is reused after it is
/// killed, and the version bump makes every old handle inert instead of steering the new tween.
/// Rendering is by absolute time (<see cref="Render"/>), so a sequence can move its children forwards
/// or backwards to any point and a large frame step lands exactly where many small ones would.
/// </summary>
internal abstract class TweenNode
{
    // Float frame durations summed in double can fall a hair short of an exact end time.
    private const double EndTolerance = 1e-6;

    internal TweenManager manager = null!;
    internal int version;
    internal bool alive;
    internal bool inActiveList;
    internal SequenceNode? parent;

    internal object? target;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal bool realTime;
    internal bool relative;
    internal bool from;
    internal bool paused;

    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    internal double time;
    internal bool started;
    internal bool completed;
    internal int loopIndex;
    internal int stepsDone;
    internal double renderedPosition = -1;

    // A multiply per frame instead of a divide; refreshed whenever the duration changes.
    private float _reciprocalOf;
    private double _reciprocal;

    /// <summary>The uneased position in the current loop (0 to 1, mirrored on backward yoyo loops), in full precision.</summary>
    protected double loopPosition;

    /// <summary>Delay plus all loops; infinite when looping forever.</summary>
    internal double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    /// <summary>Whether the node writes through a target-taking setter, so its target cannot change.</summary>
    internal virtual bool IsBound => false;

    internal bool IsPlaying => alive && !paused && !completed;

    /// <summary>Time played after the delay, across loops.</summary>
    internal float Elapsed => (float)Math.Max(0.0, Math.Min(time, FullDuration) - delay);

    /// <summary>Captures start values on the first rendered frame after the delay.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated value for loop progress <paramref name="eased"/> (the eased position),
    /// <paramref name="raw"/> (the uneased position, both mirrored on backward yoyo loops) and the number
    /// of whole changes to add for incremental loops.</summary>
    protected abstract void Apply(float eased, float raw, int increments);

    /// <summary>Called before a render that lands in another loop than the previous render.</summary>
    protected virtual void OnLoopChanged(int previous, int next) { }

    protected virtual void ResetState() { }

    internal void Init(TweenManager owner, float durationSeconds)
    {
        manager = owner;
        alive = true;
        duration = durationSeconds;
        ease = owner.DefaultEase;
    }

    internal float EvaluateEase(float t) => curve is not null ? curve.Evaluate(t) : Eases.Evaluate(ease, t);

    /// <summary>
    /// Shows the node at <paramref name="at"/> seconds from its creation (delay included), firing the
    /// callbacks crossed on the way. Returns true when the node stands at its end.
    /// </summary>
    internal bool Render(double at)
    {
        time = at;
        double p = at - delay;
        if (p < 0)
        {
            // Only a sequence moves a child back before its start: rewind it once, then leave it alone.
            if (!started || renderedPosition <= 0) return false;
            p = 0;
        }

        if (!started)
        {
            started = true;
            Begin();
            if (!alive) return true;
            onStart?.Invoke();
            if (!alive) return true;
        }

        int k;
        double pos;
        bool finished;
        if (duration <= 0f)
        {
            k = Math.Max(loops, 1) - 1;
            pos = 1.0;
            finished = true;
        }
        else if (loops >= 0 && p >= (double)duration * loops - EndTolerance)
        {
            k = loops - 1;
            pos = 1.0;
            finished = true;
        }
        else
        {
            if (duration != _reciprocalOf)
            {
                _reciprocalOf = duration;
                _reciprocal = 1.0 / duration;
            }
            double q = p * _reciprocal;
            double whole = Math.Floor(q);
            k = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            pos = q - whole;
            finished = false;
        }

        if (finished && completed) return true;
        if (k != loopIndex)
        {
            OnLoopChanged(loopIndex, k);
            loopIndex = k;
        }

        renderedPosition = p;
        bool mirrored = loopType == LoopType.Yoyo && (k & 1) == 1;
        double position = mirrored ? 1.0 - pos : pos;
        loopPosition = position;
        float raw = (float)position;
        Apply(EvaluateEase(raw), raw, loopType == LoopType.Incremental ? k : 0);
        if (!alive) return true;
        onUpdate?.Invoke();

        int done = finished ? k + 1 : k;
        if (done < stepsDone) stepsDone = done;
        while (stepsDone < done && alive)
        {
            stepsDone++;
            onStepComplete?.Invoke();
        }

        if (!finished)
        {
            completed = false;
            return false;
        }

        if (!completed)
        {
            completed = true;
            if (alive) onComplete?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// The common frame of a playing tween, done in the manager's pass without a call: started, not at its
    /// end, still in the loop of its previous frame, with no loop completion to report. Renders at
    /// <paramref name="at"/> exactly as <see cref="Render"/> would and returns true; returns false, having
    /// changed nothing, for any other frame, which <see cref="Render"/> then shows.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool TryRenderSteady(double at)
    {
        double p = at - delay;
        if (!started || completed || p < 0 || duration <= 0f || duration != _reciprocalOf) return false;
        if (loops >= 0 && p >= (double)duration * loops - EndTolerance) return false;
        int k = loopIndex;
        if (k != stepsDone) return false;
        // Still in loop k: the position in the loop comes straight from the loop number, so the arithmetic
        // from the clock to the value waits on no conversion to and from an integer (q − k is exact here).
        double pos = p * _reciprocal - k;
        if (!(pos >= 0.0 && pos < 1.0)) return false;

        time = at;
        renderedPosition = p;
        // Mirrored on a backward yoyo loop: |pos − 1| is 1 − pos to the bit, and with no branch the order in
        // which the tweens' loops flip costs nothing to predict.
        int backward = (loopType == LoopType.Yoyo ? 1 : 0) & k;
        double position = Math.Abs(pos - (backward & 1));
        loopPosition = position;
        float raw = (float)position;
        Apply(curve is not null ? curve.Evaluate(raw) : Eases.EvaluateInline(ease, raw), raw, loopType == LoopType.Incremental ? k : 0);
        if (alive) onUpdate?.Invoke();
        return true;
    }

    /// <summary>Jumps to the end (the end of the current loop when looping forever), then kills.</summary>
    internal void CompleteAndKill()
    {
        if (!alive || parent is not null) return;
        if (loops < 0) loops = Math.Max(loopIndex, 0) + 1;
        Render(FullDuration);
        Kill();
    }

    internal void Kill()
    {
        if (!alive) return;
        alive = false;
        version++;
        var cb = onKill;
        KillChildren();
        cb?.Invoke();
        manager.Release(this);
    }

    protected virtual void KillChildren() { }

    /// <summary>Clears everything for reuse; the version survives so old handles stay inert.</summary>
    internal void Reset()
    {
        alive = false;
        parent = null;
        target = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        curve = null;
        realTime = relative = from = paused = false;
        onStart = onUpdate = onComplete = onKill = onStepComplete = null;
        time = 0;
        started = completed = false;
        loopIndex = 0;
        stepsDone = 0;
        renderedPosition = -1;
        ResetState();
    }
}
