namespace Snackwick.Outside.Analytics;

/// <summary>How the analytics stand-ins keep and send what they receive; the shipped configuration may override each value.</summary>
public sealed record EventJournalSettings
{
    /// <summary>The publisher server's ingest; "${publisher}" is replaced by the run's server address.</summary>
    public string Endpoint { get; set; } = "${publisher}/api/analytics";

    /// <summary>Folder under the persistent data folder that holds one journal per source.</summary>
    public string Folder { get; set; } = "analytics";

    /// <summary>Most events in one post.</summary>
    public int BatchSize { get; set; } = 50;

    /// <summary>Real seconds an appended event waits, so that the events of a moment travel together.</summary>
    public float BatchDelaySeconds { get; set; } = 0.5f;

    /// <summary>Posts tried for one batch before the journal rests until new events arrive or the next start.</summary>
    public int MaxAttempts { get; set; } = 5;

    /// <summary>Real seconds before the first retry; each further retry waits twice as long, up to <see cref="MaxRetrySeconds"/>.</summary>
    public float FirstRetrySeconds { get; set; } = 2f;

    public float MaxRetrySeconds { get; set; } = 60f;

    /// <summary>Wall-clock seconds a post may take before it counts as failed.</summary>
    public float RequestTimeoutSeconds { get; set; } = 10f;
}
