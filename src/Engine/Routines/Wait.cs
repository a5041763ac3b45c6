namespace Snackwick.Engine;

/// <summary>
/// What a routine waits for before it resumes. Routines are <c>IEnumerator&lt;Wait&gt;</c> iterators that
/// yield values from these factories; none of them allocates except the nested-routine and task waits.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, EndOfFrame, Frames, Seconds, RealSeconds, Until, UntilOrTimeout, While, Nested, Operation, Task }

    // Sixteen bytes: small enough to come back from an iterator's Current in registers, so the routine
    // phase reads it field by field instead of copying it through memory the iterator has just written.
    internal readonly object? payload;
    private readonly int value;
    internal readonly Kind kind;

    private Wait(Kind kind, int value = 0, object? payload = null)
    {
        this.kind = kind;
        this.value = value;
        this.payload = payload;
    }

    /// <summary>Seconds of a seconds wait.</summary>
    internal float SecondsAmount => BitConverter.Int32BitsToSingle(value);

    /// <summary>Frames of a frame-count wait.</summary>
    internal int FrameAmount => value;

    /// <summary>Resume in the routine phase of the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resume after <paramref name="count"/> frames (1 is the next frame).</summary>
    public static Wait Frames(int count) => new(Kind.Frames, Math.Max(1, count));

    /// <summary>Resume once this many seconds of scaled time have passed.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, BitConverter.SingleToInt32Bits(seconds));

    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, BitConverter.SingleToInt32Bits(seconds));

    /// <summary>Resume in the first routine phase where the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>
    /// Resume in the first routine phase where the condition holds, or once <paramref name="timeoutSeconds"/>
    /// of real (unscaled) time have passed, whichever comes first; the routine tests the condition again to
    /// tell which. A time-out of zero or less resumes in the next routine phase.
    /// </summary>
    public static Wait Until(Func<bool> condition, float timeoutSeconds) =>
        new(Kind.UntilOrTimeout, BitConverter.SingleToInt32Bits(timeoutSeconds), condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first routine phase where the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Run a nested routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(Kind.Nested, 0, nested ?? throw new ArgumentNullException(nameof(nested)));

    /// <summary>Resume once a scene operation is done.</summary>
    public static Wait For(AsyncOperation operation) => new(Kind.Operation, 0, operation ?? throw new ArgumentNullException(nameof(operation)));

    /// <summary>Resume once a task has completed (in any state).</summary>
    public static Wait For(Task task) => new(Kind.Task, 0, task ?? throw new ArgumentNullException(nameof(task)));
}
