using Snackwick.App;

namespace Snackwick.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var o = AppOptions.Parse(["--headless", "--seconds", "2.5", "--frames", "30", "--time-scale", "2", "--screenshot", "a.png",
            "--data", "d", "--report", "--fader", "Wave", "--location", "3", "--open-tool", "perf"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.True(o.Report);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2f, o.TimeScale);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("Wave", o.Fader);
        Assert.Equal(3, o.Location);
        Assert.Equal("perf", o.OpenTool);
    }

    [Theory]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--frames", "x")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--fader", "Sparkles")]
    [InlineData("--data")]
    [InlineData("--what")]
    [InlineData("--location", "0")]
    [InlineData("--open-tool", "shell")]
    public void Nonsense_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
