namespace Halcyne.Tests.Fixtures;

/// <summary>
/// The end-to-end download tests run one class at a time: each drives real sockets and worker threads on
/// the wall clock, and together they would crowd the machine for the other tests' short time limits.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DownloadCollection
{
    public const string Name = "Wall-clock downloads";
}
