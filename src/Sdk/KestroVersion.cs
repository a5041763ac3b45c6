namespace Tolvane.HyperCasual;

/// <summary>The SDK's version, sent to crash reporting and to attribution.</summary>
public static class KestroVersion
{
    public const string Version = "1.45.1";
}
