using Microsoft.Extensions.Hosting;

namespace Snackwick.PublisherServer.Http;

/// <summary>
/// The server lives inside other programs (the game, test runs), so it must not take over the process's
/// signals the way the default console lifetime does (which swallows SIGTERM and Ctrl+C for itself).
/// Whoever starts the server stops it.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
