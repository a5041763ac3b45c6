/*
 * Runs the app once per strategy in child processes and turns their JSON reports into the tables
 * and files. Run reads the arguments, starts one Play task per strategy and waits for them all
 * before printing, so the output of the runs does not mix. Play gives its process a data folder of
 * its own, captures what it prints and returns the parsed report, or null when there is none. Runs
 * with a report go on to the CSV, to BalanceChart and to BalanceBounds; one without is named on
 * the console and left out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Snackwick.App;
using Snackwick.App.Autoplay;

namespace Snackwick.Bench.Balance;

/// <summary>
/// The balance report: the built app plays headless with each scripted strategy for an hour of play
/// without adverts (three processes side by side, each stepping its frames as fast as it can), and the minutes of each
/// run become a table, a CSV file and a chart of coins and income per second over time.
/// Arguments after the name: [minutes] [--tuning FILE] [--out DIR] [--seed N].
/// </summary>
public static class BalanceBench
{
    /// <summary>
    /// The order of these names sets the order of the tables, the CSV rows and the chart's lines.
    /// </summary>
    public static readonly string[] Strategies = AppOptions.AutoplayNames;

    public static void Run(IReadOnlyList<string> args)
    {
        int minutes = 60, seed = 1;
        string? tuning = null;
        string output = Path.GetFullPath("balance-report");
        // An option takes the argument after it, and anything else is read as the minutes: "30
        // --seed 5" gives 30 minutes with seed 5. A word that is neither an option nor a whole
        // number throws.
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--tuning": tuning = Path.GetFullPath(args[++i]); break;
                case "--out": output = Path.GetFullPath(args[++i]); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: minutes = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        Directory.CreateDirectory(output);
        Console.WriteLine($"== balance: {string.Join(", ", Strategies)} for {minutes} min of play each, seed {seed}{(tuning is null ? "" : ", tuning " + tuning)}");
        var clock = Stopwatch.StartNew();
        // ToArray matters: Select is lazy, and without it the tasks would not all be started
        // before the wait. Each task holds a thread, because Play blocks until its process exits.
        var runs = Strategies.Select(s => Task.Run(() => Play(s, minutes, seed, tuning))).ToArray();
        Task.WaitAll(runs);
        double real = clock.Elapsed.TotalSeconds;
        // WaitAll has already thrown if a run failed, so Result returns at once here, in the order
        // of Strategies and not of finishing.
        var results = runs.Select(r => r.Result).ToList();

        var csv = new StringBuilder("strategy,minute,coins,income_per_second,purchases,cheapest_s,dearest_s,locations_open,all_affordable_share\n");
        foreach (var (strategy, report, seconds) in results)
        {
            if (report is null) { Console.WriteLine($"{strategy}: the run gave no progress report"); continue; }
            Console.WriteLine();
            // An hour played in 40 s shows as 3600 / 40 = 90×. The lower limit on the seconds
            // keeps the division away from zero.
            Console.WriteLine($"-- {strategy}: {minutes} min of play in {seconds:F0} s ({minutes * 60 / Math.Max(seconds, 1e-3):F0}× real time)");
            Console.WriteLine(" min        coins    income/s  buys  cheapest s  dearest s  locs  all-affordable");
            foreach (var m in report.Minutes)
            {
                Console.WriteLine($"{m.Minute,4} {m.Coins,12:N0} {m.IncomePerSecond,11:N1} {m.Purchases,5} {Fmt(m.CheapestSeconds),11} {Fmt(m.DearestSeconds),10} {m.LocationsOpen,5} {m.AllAffordableShare,14:P0}");
                // The fields must stay in the order of the header above. The invariant culture
                // writes a decimal point, since a decimal comma would split a number into two
                // columns.
                csv.Append(CultureInfo.InvariantCulture, $"{strategy},{m.Minute},{m.Coins},{m.IncomePerSecond},{m.Purchases},{m.CheapestSeconds},{m.DearestSeconds},{m.LocationsOpen},{m.AllAffordableShare}\n");
            }
            Console.WriteLine(Summary(report));
        }
        var csvPath = Path.Combine(output, "balance.csv");
        File.WriteAllText(csvPath, csv.ToString());
        var pngPath = Path.Combine(output, "balance.png");
        BalanceChart.Write(pngPath, results.Where(r => r.Report is not null).Select(r => (r.Strategy, r.Report!)).ToList());
        Console.WriteLine();
        Console.WriteLine($"wrote {csvPath} and {pngPath}; all runs together took {real:F0} s");
        // ToDictionary throws on a repeated key, so strategy names must be distinct. Only the text
        // of each check is printed.
        foreach (var (_, line) in BalanceBounds.Check(results.Where(r => r.Report is not null).ToDictionary(r => r.Strategy, r => r.Report!))) Console.WriteLine(line);
    }

    /// <summary>
    /// A missing value becomes a dash, so the console columns stay aligned.
    /// </summary>
    private static string Fmt(double? v) => v is { } x ? x.ToString("N1", CultureInfo.InvariantCulture) : "-";

    private static string Summary(ProgressReport r)
    {
        // Seconds become minutes, so 750 shows as 12.5 min; a location without a time was never
        // opened.
        var opened = string.Join(", ", r.LocationsOpened.Select(l => $"location {l.Location} at {(l.Second is { } s ? $"{s / 60:F1} min" : "never")}"));
        var kinds = string.Join(", ", r.Purchases.Select(k => $"{k.Key} {k.Value.Count}"));
        return $"   {opened}; purchases: {kinds}; every card affordable {r.AllAffordableShare:P1} of the time; coins at the end {r.Coins:N0}";
    }

    /// <summary>
    /// Plays one strategy to its end and measures the whole life of the process, start-up included.
    /// It blocks, and it uses nothing shared with the other runs, which is what lets Run call it in
    /// parallel.
    /// </summary>
    private static (string Strategy, ProgressReport? Report, double Seconds) Play(string strategy, int minutes, int seed, string? tuning)
    {
        // The app's assembly must lie next to the benchmark's own.
        var app = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
        var data = Path.Combine(Path.GetTempPath(), "snackwick-balance-" + Guid.NewGuid().ToString("N")[..8]);
        // The bounds are for play without adverts: the simulated network fills nothing and, offline, no
        // cross-promotion advert loads either.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "mediation.json"), "{ \"noFill\": true }");
        // Sixty minutes become 3610 seconds, ten past the last whole minute.
        var args = new List<string> { app, "--headless", "--seconds", (minutes * 60 + 10).ToString(CultureInfo.InvariantCulture),
            "--autoplay", strategy, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--report", "--data", data, "--offline" };
        if (tuning is not null) { args.Add("--tuning"); args.Add(tuning); }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList quotes each entry itself, so a path with spaces arrives as one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are drained while the process runs. If one were left unread, its pipe
            // could fill, the app would block on writing and WaitForExit would never return.
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            var json = stdout.Result;
            // Text printed before the first brace is skipped; from there to the end the output has
            // to be a single JSON document, or Parse throws.
            int start = json.IndexOf('{');
            if (start < 0) return (strategy, null, clock.Elapsed.TotalSeconds);
            using var doc = JsonDocument.Parse(json[start..]);
            if (!doc.RootElement.TryGetProperty("progress", out var progress)) return (strategy, null, clock.Elapsed.TotalSeconds);
            var report = progress.Deserialize<ProgressReport>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
            return (strategy, report, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            // Runs on the early returns and on exceptions too. A folder that can't be removed does
            // not spoil a finished run.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
