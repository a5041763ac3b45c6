namespace Snackwick.App.Tests.Balance;

/// <summary>
/// An hour of play in a second: the shipped tuning's real price curves (<see cref="BalansSetting"/>,
/// <see cref="GameSetting"/>, <see cref="Tuning"/>) and the game's rules for slots, merges, locations and
/// off-screen income, driven by a scripted player on a stepped clock. The factory's output is the line's
/// as measured on the real game headless: one item per second per spawn-speed unit of the stations of
/// the location on screen (a level-n station spawns <c>spawnerSpeed[n]</c> per second), up to the line's
/// throughput of about 14 items per second, the first arriving about 8 s in; line speed shortens strokes
/// but not that output. The
/// balance bench checks the same bounds on the real game.
/// </summary>
internal sealed class EconomyModel
{
    public const float LineThroughput = 14f;
    private const float Step = 0.05f;

    /// <summary>Seconds before the first item reaches a cart (spawn, belts, cooking, packing).</summary>
    private const float FirstItem = 8f;
    private const float ThinkTime = 0.35f * 1.25f;

    public sealed record Result(List<(string Kind, double Second)> Purchases, double?[] Opened, List<Minute> Minutes);

    public sealed record Minute(int Number, double Income, double AllAffordableShare, double? RewardedSeconds);

    private readonly Tuning tuning;
    private readonly List<int>[] slots = [[0], [0], [0]];
    private readonly int[] cutters = new int[3], merges = new int[3];
    private int incomeLevel, speedLevel, unlocked, shown;
    private long coins;

    public EconomyModel(Tuning tuning) => this.tuning = tuning;

    private BalansSetting B => tuning.Balans;

    private long Price(string kind) => kind switch
    {
        "cutter" => B.CutterCost(cutters[shown], shown),
        "merge" => B.MergeCost(merges[shown], shown),
        "income" => B.IncomeCost(incomeLevel),
        _ => B.SpeedCost(speedLevel),
    };

    private int MergePair()
    {
        var s = slots[shown];
        for (int i = 0; i + 1 < s.Count; i++) if (s[i] == s[i + 1] && s[i] < 4) return i;
        return -1;
    }

    private List<long> Offer()
    {
        var o = new List<long> { Price("speed"), Price("income") };
        if (slots[shown].Count < GameData.SlotCount) o.Add(Price("cutter"));
        if (MergePair() >= 0) o.Add(Price("merge"));
        return o;
    }

    public Result Play(string strategy, int minutes = 60)
    {
        var purchases = new List<(string, double)>();
        var opened = new double?[3];
        opened[0] = 0;
        var rows = new List<Minute>();
        var spawn = tuning.Game.spawnerSpeed;
        double carry = 0, nextIncome = tuning.IncomeDelay, wait = 0, earned = 0, affordable = 0, measured = 0;
        for (double t = 0; t < minutes * 60; t += Step)
        {
            bool holding = strategy == "tapper" && t % 10 < 5;
            float speed = holding ? tuning.TapTimeScale : 1f;
            float rate = t < FirstItem ? 0f : MathF.Min(slots[shown].Sum(l => spawn[Math.Clamp(l, 0, spawn.Length - 1)]), LineThroughput);
            // The saved income per item starts at 1 and follows the curve from the first income purchase on.
            int perItem = incomeLevel == 0 ? 1 : B.IncomePerItem(incomeLevel);
            carry += rate * Step * speed;
            int items = (int)carry;
            carry -= items;
            long pay = (long)(int)(perItem * tuning.Game.income * tuning.CartCoefficient(shown)) * items;
            nextIncome -= Step * speed;
            if (nextIncome <= 0)
            {
                nextIncome += tuning.IncomeDelay;
                for (int i = 0; i <= unlocked; i++) if (i != shown) pay += (long)cutters[i] * perItem;
            }
            coins += pay;
            earned += pay;
            var offer = Offer();
            measured += Step;
            if (offer.TrueForAll(p => p <= coins)) affordable += Step;
            if (t + Step >= (rows.Count + 1) * 60.0)
            {
                double income = earned / 60.0;
                var unaffordable = offer.Where(p => p > coins).Select(p => p / income).OrderBy(x => x).ToList();
                rows.Add(new Minute(rows.Count + 1, income, affordable / measured, income > 0 && unaffordable.Count > 0 ? unaffordable[unaffordable.Count / 2] : null));
                earned = affordable = measured = 0;
            }
            if (holding) continue;
            wait -= Step;
            if (wait > 0) continue;
            wait = ThinkTime;
            if (Buy(strategy, t, purchases, opened) is { } bought) purchases.Add((bought, t));
        }
        return new Result(purchases, opened, rows);
    }

    private string? Buy(string strategy, double t, List<(string, double)> purchases, double?[] opened)
    {
        long reserve = 0;
        var thresholds = tuning.Game.cutterToNextLocation;
        if (unlocked < 2 && cutters.Sum() >= thresholds[unlocked])
        {
            long price = B.LocationCost(unlocked + 1);
            if (coins >= price)
            {
                coins -= price;
                unlocked++;
                shown = unlocked;
                opened[unlocked] = t;
                return "location";
            }
            if (strategy == "saver") reserve = price;
        }
        bool Affords(long p) => strategy == "saver" ? coins - p >= reserve && coins >= 3 * p : coins >= p;
        int pair = MergePair();
        if (pair >= 0 && Affords(Price("merge")))
        {
            coins -= Price("merge");
            merges[shown]++;
            slots[shown][pair]++;
            slots[shown].RemoveAt(pair + 1);
            return "merge";
        }
        var cards = new List<(string Kind, long Price)> { ("speed", Price("speed")), ("income", Price("income")) };
        if (slots[shown].Count < GameData.SlotCount) cards.Add(("cutter", Price("cutter")));
        var best = cards.Where(c => Affords(c.Price)).OrderBy(c => c.Price).FirstOrDefault();
        if (best.Kind is null) return null;
        coins -= best.Price;
        switch (best.Kind)
        {
            case "speed": speedLevel++; break;
            case "income": incomeLevel++; break;
            default: cutters[shown]++; slots[shown].Add(0); break;
        }
        return best.Kind;
    }
}
