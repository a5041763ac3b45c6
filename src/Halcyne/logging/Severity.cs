namespace Halcyne;

/// <summary>Severity of a log message; masks held by output configurations use the same type.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}

/// <summary>Severities as engine log channels.</summary>
public static class SeverityChannels
{
    /// <summary>The engine log channel of a single severity: errors and warnings their own, anything else info.</summary>
    public static Snackwick.Engine.LogType ToLogType(this Severity severity) => severity switch
    {
        Severity.Error => Snackwick.Engine.LogType.Error,
        Severity.Warning => Snackwick.Engine.LogType.Warning,
        _ => Snackwick.Engine.LogType.Info,
    };
}

/// <summary>Mask values shared by the filter types.</summary>
public static class SeverityMask
{
    /// <summary>Every bit set: the default of every mask, wider than <see cref="Severity.All"/> on purpose.</summary>
    public const Severity Everything = (Severity)int.MaxValue;
}
