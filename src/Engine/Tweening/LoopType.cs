namespace Snackwick.Engine.Tweening;

/// <summary>How a tween with several loops plays each repetition.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value goes there and back.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotateMode
{
    /// <summary>Interpolates the Euler angles themselves, so 720° on an axis turns twice.</summary>
    Euler,

    /// <summary>Wraps each axis' change into [-180°, 180°], taking the short way round.</summary>
    Shortest,
}
