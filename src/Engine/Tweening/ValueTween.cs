namespace Snackwick.Engine.Tweening;

/// <summary>
/// A start-to-end tween of one value reached through a getter and a setter. Either the target-bound
/// pair (static lambdas taking the target, so creating a tween allocates no closure) or the plain pair
/// is set. The start value is read when the tween begins, after its delay.
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenNode where TMath : struct, ITweenMath<T>
{
    internal Func<object, T>? targetGetter;
    internal Action<object, T>? targetSetter;
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal T endInput = default!;
    internal T start = default!;
    internal T end = default!;

    /// <summary>Optional rewrite of the end value once the start is known (shortest-way rotations).</summary>
    internal Func<T, T, T>? adjustEnd;

    internal override bool IsBound => targetSetter is not null;

    protected override void Begin()
    {
        T current = Get();
        T to = relative ? TMath.Add(current, endInput) : endInput;
        if (adjustEnd is not null) to = adjustEnd(current, to);
        if (from)
        {
            start = to;
            end = current;
        }
        else
        {
            start = current;
            end = to;
        }
    }

    protected override void Apply(float eased, float raw, int increments) =>
        Set(TMath.Lerp(start, end, eased + increments));

    private T Get() => targetGetter is not null ? targetGetter(target!) : getter!();

    private void Set(T value)
    {
        if (targetSetter is not null) targetSetter(target!, value);
        else setter!(value);
    }

    protected override void ResetState()
    {
        targetGetter = null;
        targetSetter = null;
        getter = null;
        setter = null;
        adjustEnd = null;
        endInput = start = end = default!;
    }
}
