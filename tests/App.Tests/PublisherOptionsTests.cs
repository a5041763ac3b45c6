/*
 * Pins how the command line picks a publisher: valid flags give options, and bad ones give null
 * together with an error text that names a flag.
 */
using Snackwick.App;

namespace Snackwick.App.Tests;

public class PublisherOptionsTests
{
    [Fact]
    public void The_embedded_server_is_the_default_and_the_flags_choose_another_or_none()
    {
        var embedded = AppOptions.Parse([], out _)!;
        Assert.Null(embedded.PublisherUrl);
        Assert.False(embedded.Offline);
        Assert.Equal("http://10.1.1.1:5080", AppOptions.Parse(["--publisher-url", "http://10.1.1.1:5080"], out _)!.PublisherUrl);
        Assert.True(AppOptions.Parse(["--offline"], out _)!.Offline);
    }

    /// <summary>
    /// The rows are a flag without its value, an address without a scheme, a file address, and two
    /// flags that contradict each other.
    /// </summary>
    [Theory]
    [InlineData("--publisher-url")]
    [InlineData("--publisher-url", "127.0.0.1:5080")]
    [InlineData("--publisher-url", "file:///etc/passwd")]
    [InlineData("--offline", "--publisher-url", "http://127.0.0.1:5080")]
    public void Nonsense_about_the_publisher_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains("--", error);
    }
}
