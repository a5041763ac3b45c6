using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside;
using Snackwick.Outside.Analytics;
using Snackwick.Outside.Social;

namespace Kestro.Tests.Outside;

public class StandInSettingsTests
{
    [Fact]
    public void The_shipped_settings_are_read_in_full()
    {
        using var host = new TestEngine();
        var shipped = StandInSettings.Shipped();
        // The comparison is with freshly constructed settings, so a default changed in code must
        // be changed in the shipped settings too, or this fails.
        Assert.Equal(new EventJournalSettings(), shipped.AnalyticsJournal);
        Assert.Equal(new SocialSdkSettings(), shipped.Social);
        Assert.Equal("", shipped.Native.CountryOverride);
        Assert.Equal(["gnome-control-center", "wifi"], shipped.WifiSettings![1]);
        Assert.Empty(host.Lines(LogType.Warning));
    }

    [Fact]
    public void Changed_values_are_taken_and_unreadable_settings_give_the_defaults()
    {
        using var host = new TestEngine();
        var changed = StandInSettings.Parse("""{"social":{"initDelaySeconds":3,"neverCompleteInit":true},"analyticsJournal":{"maxAttempts":2},"native":{"countryOverride":"DEU"}}""");
        Assert.Equal(3f, changed.Social.InitDelaySeconds);
        Assert.True(changed.Social.NeverCompleteInit);
        Assert.Equal(2, changed.AnalyticsJournal.MaxAttempts);
        // The JSON sets just maxAttempts in this section, so the endpoint keeps its default, with
        // the publisher placeholder still unexpanded.
        Assert.Equal("${publisher}/api/analytics", changed.AnalyticsJournal.Endpoint);
        Assert.Equal("DEU", changed.Native.CountryOverride);

        Assert.Equal(new StandInSettings().Social, StandInSettings.Parse("{ not json").Social);
        Assert.Contains(host.Lines(LogType.Warning), l => l.StartsWith("Stand-in settings unreadable", StringComparison.Ordinal));
    }
}
