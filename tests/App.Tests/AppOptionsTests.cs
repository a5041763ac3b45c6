/*
 * Pins how AppOptions.Parse turns command-line arguments into options. Accepted input gives an
 * options object and a null error; refused input gives null and a non-empty error. The tests cover
 * a line with many flags at once, the optional value of --autoplay, the help request and a table
 * of bad arguments.
 */
using Snackwick.App;

namespace Snackwick.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // Names are matched whatever their case and stored in one spelling: wave becomes Wave,
        // PERF becomes perf, Tapper becomes tapper. --report takes no value, so the --fader after
        // it must still be read as a flag.
        var o = AppOptions.Parse(["--seconds", "2.5", "--frames", "30", "--time-scale", "2", "--screenshot", "a.png",
            "--data", "d", "--report", "--fader", "wave", "--location", "3", "--open-tool", "PERF", "--window", "1280x720",
            "--seed", "7", "--autoplay", "Tapper"], out var error)!;
        Assert.Null(error);
        Assert.False(o.Headless);
        Assert.True(o.Report);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2f, o.TimeScale);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("Wave", o.Fader);
        Assert.Equal(3, o.Location);
        Assert.Equal("perf", o.OpenTool);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(7, o.Seed);
        Assert.Equal("tapper", o.Autoplay);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, "greedy")]
    [InlineData(new[] { "--autoplay", "--headless" }, "greedy")]
    [InlineData(new[] { "--autoplay", "saver" }, "saver")]
    [InlineData(new[] { "--headless" }, null)]
    public void Autoplay_takes_an_optional_strategy(string[] args, string? strategy)
    {
        // In the second row the word after --autoplay is itself a flag, so it must not be taken as
        // the strategy, and greedy fills in. Without --autoplay the strategy stays null.
        Assert.Equal(strategy, AppOptions.Parse(args, out _)!.Autoplay);
    }

    [Fact]
    public void Help_is_an_answer_not_an_error()
    {
        var o = AppOptions.Parse(["--help"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Help);
        Assert.Contains("--autoplay", AppOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("Escape", AppOptions.Usage, StringComparison.Ordinal);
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
    [InlineData("--location", "4")]
    [InlineData("--time-scale", "0")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", "/tmp/")]
    [InlineData("--screenshot", ".")]
    [InlineData("--window", "200x900")]
    [InlineData("--window", "big")]
    [InlineData("--autoplay", "lazy")]
    [InlineData("--seed", "x")]
    public void Nonsense_is_refused_with_a_reason(params string[] args)
    {
        // Location 3 parses in the first test while 0 and 4 are refused here, which fixes the
        // range at 1 to 3.
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
