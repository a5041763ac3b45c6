/*
 * Plays the economy model with scripted strategies and passes the results to BalanceBounds.Check,
 * which returns lines marked as met or not. One test requires the default tuning to meet them all;
 * the other feeds in a tuning that must break two of them, showing that the check can fail.
 */
using Snackwick.App.Autoplay;

namespace Snackwick.App.Tests.Balance;

/// <summary>The shipped tuning keeps an hour of play asking the player something (the bounds of the balance report).</summary>
public class BalanceTests
{
    /// <summary>
    /// Reshapes a model result into the report type the bounds read. Opened is indexed from zero
    /// while locations count from one, so entry 0 becomes location 1; a location not reached keeps
    /// a null second.
    /// </summary>
    private static ProgressReport Report(EconomyModel.Result r) => new()
    {
        LocationsOpened = r.Opened.Select((s, i) => new LocationOpened(i + 1, s)).ToList(),
        Purchases = r.Purchases.GroupBy(p => p.Kind).ToDictionary(g => g.Key, g => new PurchaseKind(g.Count(), g.Select(p => p.Second).ToList())),
        Minutes = r.Minutes.Select(m => new ProgressTracker.MinuteRow
        {
            Minute = m.Number, IncomePerSecond = m.Income, AllAffordableShare = m.AllAffordableShare, RewardedSeconds = m.RewardedSeconds,
        }).ToList(),
    };

    [Fact]
    public void An_hour_of_greedy_and_tapper_play_stays_within_the_balance_bounds()
    {
        var tuning = new Tuning();
        var runs = new Dictionary<string, ProgressReport>
        {
            ["greedy"] = Report(new EconomyModel(tuning).Play("greedy")),
            ["tapper"] = Report(new EconomyModel(tuning).Play("tapper")),
        };
        // Failed lines are gathered first, so one failure message shows them all.
        var failed = BalanceBounds.Check(runs).Where(l => !l.Ok).Select(l => l.Line).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    [Fact]
    public void The_bounds_catch_a_runaway_economy()
    {
        // The former shipped values: prices that income outgrows within minutes.
        var tuning = new Tuning { Balans = new BalansSetting
        {
            CutterTypeModificators = [new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 400), new(levelTypeEnum.Smoothie, 8000)],
            mergeTypeModificators = [new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 300), new(levelTypeEnum.Smoothie, 7000)],
        } };
        // Ten minutes of play suffice, since this economy breaks the bounds early.
        var greedy = Report(new EconomyModel(tuning).Play("greedy", minutes: 10));
        var lines = BalanceBounds.Check(new Dictionary<string, ProgressReport> { ["greedy"] = greedy });
        Assert.Contains(lines, l => !l.Ok && l.Line.Contains("second location", StringComparison.Ordinal));
        Assert.Contains(lines, l => !l.Ok && l.Line.Contains("every card affordable", StringComparison.Ordinal));
    }
}
