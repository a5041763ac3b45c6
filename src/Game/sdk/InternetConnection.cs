using Snackwick.Outside.Reachability;

/// <summary>A thin wrapper over the reachability checker of the running engine.</summary>
public static class InternetConnection
{
    private static ReachabilityChecker Checker => ReachabilityChecker.For(
        Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("InternetConnection needs a running engine"));

    /// <summary>Starts a check that probes until it sees a connection, unless one runs.</summary>
    public static void CheckInternetConnection() => Checker.Check();

    /// <summary>True while no probe has answered yet or the last one found a connection.</summary>
    public static bool IsHasInternetConnectionNow() => Checker.Status is ReachabilityStatus.Unknown or ReachabilityStatus.Connected;

    /// <summary>The checker's interval between probes, in seconds.</summary>
    public static void SetCheckInterval(float seconds) => Checker.CheckInterval = seconds;
}
