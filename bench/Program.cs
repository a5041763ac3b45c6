/*
 * Looks up the first argument in a table of benchmarks and runs the match, or the whole table one
 * after another for `all`. The table also supplies the names and descriptions of the usage text,
 * so a new entry there is enough to make a benchmark both listed and runnable. One extra first
 * argument, `assets-probe`, bypasses the table and returns its own exit code.
 */
namespace Snackwick.Bench;

internal static class Program
{
    /// <summary>
    /// Lambdas delay the work until an entry is chosen. The `balance` entry rereads the process
    /// command line and keeps what follows its own name: `balance 30 --tuning F` passes `30`,
    /// `--tuning`, `F`, while `all` passes an empty list.
    /// </summary>
    private static readonly Dictionary<string, (string What, Action Run)> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tweens"] = ("10k running tweens: time and bytes per update", () => Tweening.TweenBench.Run()),
        ["halcyne"] = ("framework: filtered log call, caller rules, config load, 100-key patch", () => Framework.HalcyneBench.Run()),
        ["physics"] = ("1,000 and 2,000 boxes on a belt with triggers vs a raw physics world step", () => Physics.PhysicsBench.Run()),
        ["render"] = ("2,000 lit meshes and 200 UI elements in the window (needs a display, e.g. xvfb-run)", () => Rendering.RenderBench.Run()),
        ["game"] = ("start-up to the first uncovered frame of level 1, headless; one throttled save", () => GameSpine.GameBench.Run()),
        ["economy"] = ("a coin change with the full panel listening; 100 coin flights in the air", () => Economy.EconomyBench.Run()),
        ["production"] = ("busiest production line: bodies, step time, 30 min drift, window frame", () => Production.ProductionBench.Run()),
        ["balance"] = ("the three scripted players for an hour of play each: table, CSV and chart [minutes] [--tuning F]", () => Balance.BalanceBench.Run(Environment.GetCommandLineArgs().SkipWhile(a => !string.Equals(a, "balance", StringComparison.OrdinalIgnoreCase)).Skip(1).ToList())),
        ["publisher"] = ("impression posts/s from 8 loopback clients, every record committed; p50/p99 latency", () => Publisher.PublisherBench.Run()),
        ["gamewindow"] = ("the real game's busiest line in the window, low and high look, vs a raw reference frame (needs a display)", () => Production.RealGameWindow.Run()),
        ["realgame"] = ("the real game headless: bytes per frame by phase, gen-0 collections, late-game speed", () => GameSpine.RealGameBench.Run()),
        ["webview"] = ("web view: page frames/s into the texture at 540x960, main-thread cost per frame (needs a display)", () => WebView.WebViewBench.Run()),
        ["core"] = ("one frame step with 10k components, routines and tweens vs a plain loop", () => Core.CoreFrameBench.Run()),
        ["assets"] = ("1,000 cached resources checked at start; 1024x1024 PNG decodes off the main thread vs the frame step", () => Assets.AssetsBench.Run()),
    };

    private static int Main(string[] args)
    {
        // The process half of the assets kill probe (tools/probes/assets-kill9.sh), not a benchmark.
        if (args.Length > 0 && args[0] == "assets-probe") return Assets.AssetsKillProbe.Run(args[1..]);
        // `&&` binds tighter than `||`, so `args[0]` is read only once the array is known not to
        // be empty. Table names match in any letter case, `all` only as written.
        if (args.Length == 0 || !Benches.ContainsKey(args[0]) && args[0] != "all")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- <name>|all");
            foreach (var (name, (what, _)) in Benches) Console.WriteLine($"  {name,-10} {what}");
            // Asking for the list with no argument counts as success; an unknown name exits with
            // 1, so a script notices it.
            return args.Length == 0 ? 0 : 1;
        }
        // An exception from one benchmark is not caught here, so under `all` it ends the run
        // before the remaining entries.
        foreach (var (name, (_, run)) in Benches)
            if (args[0] == "all" || string.Equals(args[0], name, StringComparison.OrdinalIgnoreCase)) run();
        return 0;
    }
}
