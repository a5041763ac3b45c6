namespace Tolvane.HyperCasual;

/// <summary>One GET to a reachability address on a worker thread: true when it answered with a success code.</summary>
internal static class ReachabilityProbe
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    public static Task<bool> Probe(string address) => Task.Run(async () =>
    {
        try
        {
            using var response = await Http.GetAsync(new Uri(address), HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            return false;
        }
    });
}
