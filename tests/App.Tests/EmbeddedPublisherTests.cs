/*
 * Checks that the publisher server lives and dies with its GameHost. A normal host serves on
 * loopback and keeps its database under the data folder; an offline host on the same folder
 * reports no server.
 */
using Snackwick.App;
using Snackwick.Outside.Publisher;

namespace Snackwick.App.Tests;

public class EmbeddedPublisherTests
{
    [Fact]
    public async Task A_run_starts_its_own_server_under_the_data_folder_and_offline_starts_none()
    {
        string data = Path.Combine(Path.GetTempPath(), "snackwick-app-publisher-" + Guid.NewGuid().ToString("N"));
        string? baseUrl;
        using (var host = new GameHost(new AppOptions { Headless = true, Frames = 1, DataDir = data }))
        {
            // The address is read and queried before Run, so constructing the host must already
            // have started the server.
            baseUrl = PublisherAddress.For(host.Engine).BaseUrl;
            Assert.StartsWith("http://127.0.0.1:", baseUrl);
            using var http = new HttpClient();
            Assert.Contains("\"ok\"", await http.GetStringAsync(baseUrl + "/health"));
            host.Run();
        }
        Assert.True(File.Exists(Path.Combine(data, "publisher", "publisher.db")));

        using (var offline = new GameHost(new AppOptions { Headless = true, Frames = 1, DataDir = data, Offline = true }))
        {
            Assert.True(PublisherAddress.For(offline.Engine).IsOffline);
            offline.Run();
        }
        using var client = new HttpClient();
        // The first host's address must refuse connections now: disposing that host stopped its
        // server, and the offline run did not bring it back.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(baseUrl + "/health"));
        Directory.Delete(data, true);
    }
}
