namespace Snackwick.Engine;

/// <summary>A handle to a started routine; stale handles (finished, stopped, reused) are harmless.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? routine;
    private readonly int version;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        version = routine.version;
    }

    /// <summary>True while the routine has not finished or been stopped.</summary>
    public bool IsRunning => routine is not null && routine.version == version && routine.alive;

    /// <summary>Stops the routine (and any nested routine it waits on); does nothing when it already ended.</summary>
    public void Stop()
    {
        if (IsRunning) routine!.Kill();
    }

    public bool Equals(RoutineHandle other) => routine == other.routine && version == other.version;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(routine, version);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
