using System.Diagnostics;
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;

namespace Snackwick.Bench.Economy;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// The economy's hot paths: one change of the coin balance with the whole upgrade panel listening (every
/// overlay, rewarded button, price check, the slot question to a cutter line, the counter and its pulse),
/// and 100 coin flights in the air at once (frame step cost and bytes allocated per frame once the coin
/// pool has grown to 100).
/// </summary>
internal static class EconomyBench
{
    public static void Run()
    {
        CoinChange();
        Flights();
    }

    private static Engine NewGame(out GameObject core)
    {
        var engine = new Engine(new EngineOptions { PersistPreferences = false });
        core = new GameObject("Core");
        var save = core.AddComponent<SaveLoadSystem>();
        // A window longer than the run: the one throttled write happens at the first change, so what is
        // measured is the economy, not the JSON writer (which runs at most once per window in play).
        save.saveDelay = 1e6f;
        core.AddComponent<Events>();
        core.AddComponent<GameC>();
        new GameObject("HUD").AddComponent<MenuUI>();
        engine.StepFrames(2);
        return engine;
    }

    private static TextLabel L(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<TextLabel>();

    private static RewardedButton Rv(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var content = new GameObject(name + " content", typeof(RectTransform));
        content.transform.SetParent(go.transform, false);
        var rv = go.AddComponent<RewardedButton>();
        rv.content = content.transform;
        rv.button = go.AddComponent<Button>();
        return rv;
    }

    private static void CoinChange()
    {
        using var engine = NewGame(out _);
        var e = new GameObject("Economy").AddComponent<EconomicController>();
        e.cutterPriceText = L("c"); e.cutterPriceTextFreeB = L("cb"); e.cutterLevelText = L("cl");
        e.mergePipeText = L("m"); e.mergePipeTextFreeB = L("mb");
        e.IncomePriceText = L("i"); e.IncomePriceTextFreeB = L("ib"); e.IncomeLevelText = L("il");
        e.SpeedText = L("s"); e.SpeedTextFreeB = L("sb"); e.SpeedLevelText = L("sl");
        e.locationPriceText = L("loc");
        e.PipeActive = new GameObject("po"); e.mergeActive = new GameObject("mo");
        e.IncomeActive = new GameObject("io"); e.SpeedActive = new GameObject("so");
        e.BuyCutterRV = Rv("crv"); e.MergeRV = Rv("mrv"); e.IncomeRV = Rv("irv"); e.SpeedRV = Rv("srv");
        var counter = new GameObject("Counter", typeof(RectTransform));
        var coinsUi = counter.AddComponent<CoinsUI>();
        coinsUi.coinsText = L("count");
        var pulse = counter.AddComponent<CoinsPulseUI>();
        pulse.pulseObjects = [counter.transform];
        engine.StepFrames(1);
        coinsUi.Init();
        var events = Events.InstanceOrNull!;
        // The cutter line of the shown location answers the slot question, as in play.
        events.OnCheckHavePlace += _ => events.HavePlace(true);
        events.CanMerge(true);
        var data = SLS.Data.Game;
        data.IncomeLevel.Value = 12;
        data.SpeedCount.Value = 12;
        data.CutterCounts[0].Value = 4;
        data.MergeCounts[0].Value = 3;

        // Play changes the balance a few times per frame; tweens the pulse and the rewarded buttons drop go
        // back to the tween pools at the next frame, so the run steps a frame after every batch of changes
        // and times only the changes.
        const int batches = 20_000, perFrame = 10;
        int i = 0;
        void Batch() { for (int k = 0; k < perFrame; k++, i++) data.Coins.Value = 1000 + (i * 37 & 1023) - 512; }
        for (int b = 0; b < 2000; b++) { Batch(); engine.Step(1 / 60f); }
        long bytes = 0;
        long ticks = 0;
        for (int b = 0; b < batches; b++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            Batch();
            ticks += Stopwatch.GetTimestamp() - t;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            engine.Step(1 / 60f);
        }
        const int n = batches * perFrame;
        double ns = ticks * 1e9 / Stopwatch.Frequency / n;
        Console.WriteLine($"economy  coin change, full panel subscribed: {ns:F0} ns per change, {(double)bytes / n:F1} B per change " +
            "(balances sweep across the prices, so overlays and rewarded buttons switch; the counter's text is a new string each change)");
    }

    private static void Flights()
    {
        using var engine = NewGame(out var core);
        var counter = new GameObject("Counter", typeof(RectTransform));
        counter.transform.position = new Vector3(270, 900, 0);
        var pool = new GameObject("PoolMoney", typeof(RectTransform)).AddComponent<PoolMoney>();
        pool.MoneyUIPosition = counter.transform;
        pool.moveDuration = 0.8f;
        pool.MoneyPoolObjectTemplate = new Template("coin", () =>
        {
            var go = new GameObject("coin", typeof(RectTransform));
            go.AddComponent<Image>();
            return go;
        });
        var rng = new Random(5);
        Vector3 Spot() => new(rng.Next(20, 520), rng.Next(100, 700), 0);

        void Round(List<double>? frameMs, List<long>? frameBytes, ref long launchBytes)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) pool.MoveToMoneyUIPosition(Spot(), 3);
            launchBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            while (pool.InFlight > 0)
            {
                bool full = pool.InFlight == 100;
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                engine.Step(1 / 60f);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                long used = GC.GetAllocatedBytesForCurrentThread() - a;
                // Only frames that began with all 100 coins in the air count as "100 in flight".
                if (full) { frameMs?.Add(ms); frameBytes?.Add(used); }
            }
        }

        long warmLaunch = 0;
        for (int r = 0; r < 5; r++) Round(null, null, ref warmLaunch);
        var times = new List<double>();
        var allocs = new List<long>();
        long launch = 0;
        const int rounds = 50;
        for (int r = 0; r < rounds; r++) Round(times, allocs, ref launch);
        times.Sort();
        Console.WriteLine($"economy  100 coin flights in the air: {times.Average() * 1000:F1} µs per frame step (median {times[times.Count / 2] * 1000:F1} µs), " +
            $"{allocs.Average():F1} B per frame over {allocs.Count} frames, {(double)launch / (rounds * 100):F1} B per launch; " +
            $"pool {pool.MoneyPool.Count} coins, balance {SLS.Data.Game.Coins.Value}");
        GC.KeepAlive(core);
    }
}
