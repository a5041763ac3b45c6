namespace Halcyne;

/// <summary>One service as the core sees it.</summary>
public sealed record CoreServiceReport(string Type, string IdentifyingType, bool Initialized);

/// <summary>
/// The core's state for run reports: "not initialized", "initializing", "initialized", "failed" or
/// "deinitializing"; whether the shipped configuration matched its build digest; the services in
/// initialisation order; the start-up error, if any.
/// </summary>
public sealed record CoreReport(string State, bool ConfigHashValid, IReadOnlyList<CoreServiceReport> Services, string? StartupError, int LoggerLoaderCount);
