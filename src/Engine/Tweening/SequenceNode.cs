namespace Snackwick.Engine.Tweening;

/// <summary>
/// A timeline of child tweens and callbacks. Children belong to the sequence once added: the manager
/// no longer updates them, the sequence renders them at its own local time, and killing the sequence
/// kills them. Callbacks fire when the timeline passes their time going forwards.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    private struct Entry
    {
        public TweenNode? Node;
        public int Version;
        public Action? Callback;
        public double At;
    }

    private readonly List<Entry> _entries = new();
    private double _lastStart;
    private double _localTime = -1;

    internal void Add(TweenNode node, int nodeVersion, double at)
    {
        if (!node.alive || node.version != nodeVersion || node.parent is not null || node == this) return;
        node.parent = this;
        if (node.loops < 0) node.loops = 1;
        node.paused = false;
        _entries.Add(new Entry { Node = node, Version = node.version, At = at });
        _lastStart = at;
        duration = (float)Math.Max(duration, at + node.FullDuration);
    }

    internal void Append(TweenNode node, int nodeVersion) => Add(node, nodeVersion, duration);

    internal void Join(TweenNode node, int nodeVersion) => Add(node, nodeVersion, _lastStart);

    internal void AppendInterval(float seconds)
    {
        _lastStart = duration;
        if (seconds > 0f) duration += seconds;
    }

    internal void InsertCallback(double at, Action callback)
    {
        at = Math.Max(0.0, at);
        _entries.Add(new Entry { Callback = callback, At = at });
        duration = (float)Math.Max(duration, at);
    }

    protected override void Begin() { }

    // A linear timeline keeps the clock's double precision, so children land exactly on their times.
    protected override void Apply(float eased, float raw, int increments) =>
        RenderChildren((ease == Ease.Linear && curve is null ? loopPosition : eased) * duration);

    protected override void OnLoopChanged(int previous, int next)
    {
        // Close the loop that ended so its callbacks and completions fire, then move to where the
        // next loop begins: a restart rewinds the children (latest first, so earlier children that
        // animate the same value have the last word), a backward yoyo loop begins at the end.
        bool prevMirrored = loopType == LoopType.Yoyo && (previous & 1) == 1;
        bool nextMirrored = loopType == LoopType.Yoyo && (next & 1) == 1;
        RenderChildren(prevMirrored ? 0.0 : duration);
        if (nextMirrored) return;
        RenderChildren(0.0);
        _localTime = -1;
    }

    private void RenderChildren(double local)
    {
        bool forward = local >= _localTime;
        int n = _entries.Count;
        for (int j = 0; j < n && alive; j++)
        {
            var e = _entries[forward ? j : n - 1 - j];
            if (e.Callback is not null)
            {
                if (forward && e.At > _localTime && e.At <= local) e.Callback();
            }
            else if (e.Node is { } child && child.version == e.Version)
            {
                // A child whose object is gone is skipped rather than written into.
                if (child.target is { } t && manager.IsTargetGone is { } gone && gone(t)) continue;
                child.Render(local - e.At);
            }
        }
        _localTime = local;
    }

    protected override void KillChildren()
    {
        foreach (var e in _entries)
        {
            if (e.Node is { } child && child.version == e.Version)
            {
                child.parent = null;
                child.Kill();
            }
        }
    }

    protected override void ResetState()
    {
        _entries.Clear();
        _lastStart = 0;
        _localTime = -1;
    }
}
