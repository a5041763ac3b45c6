/*
 * Drives a CuttersController row through the events of a ProductionWorld and checks saved slots,
 * stations, connection lines and published answers. Row writes the saved levels first and then
 * builds the row, which loads its stations from them on the first frame. After that the tests
 * raise buy, merge, check and pause, and run time forward to see what happens at once and what
 * waits for the end of a move. The slots live in the shared SLS.Data, so Row rewrites the whole
 * set for its location.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class CutterRowTests
{
    /// <summary>A station with a spawner (one template) and a potato knife, like the real ones but bare.</summary>
    internal static Template Station(levelTypeEnum type) => new("station", () =>
    {
        var go = new GameObject("station");
        var m = go.AddComponent<CutterMergeLogic>();
        var spawner = new GameObject("spawner");
        spawner.transform.SetParent(go.transform, false);
        var s = spawner.AddComponent<ElementController>();
        s.currentLevelType = type;
        s.components = new[] { ProductionWorld.Piece<ElementCutting>("potato") };
        var knife = new GameObject("knife");
        knife.transform.SetParent(go.transform, false);
        knife.AddComponent<CutterKnife>();
        return go;
    });

    /// <summary>
    /// Prepares a row with the given levels, one per slot from the left. Call it inside a
    /// ProductionWorld and before the first frame, since the row has yet to load the slots when
    /// this returns.
    /// </summary>
    private static CuttersController Row(levelTypeEnum type, params int[] saved)
    {
        var slots = SLS.Data.Game.CuttersLevel[(int)type - 1];
        // Slots past the given levels become -1, which means empty: 2, 1, 1 is stored as 2, 1, 1,
        // -1, -1.
        for (int i = 0; i < slots.Length; i++) slots[i].Value = i < saved.Length ? saved[i] : -1;
        var go = new GameObject("row");
        var row = go.AddComponent<CuttersController>();
        row.LevelType = type;
        row.cutterTemplate = Station(type);
        row.offset = new Vector3(2, 0, 0);
        // Four lines join five slots. Line i belongs between stations i and i + 1, and all start
        // hidden so that a visible one was switched on by the row.
        row.ConectionLine = Enumerable.Range(0, 4).Select(i =>
        {
            var line = new GameObject("line" + i);
            line.SetActive(false);
            return line;
        }).ToArray();
        // The row starts with one station already in its list; the others are made from the
        // template when it loads.
        var first = Snackwick.Engine.Object.Instantiate(row.cutterTemplate, Vector3.Zero, Quaternion.Identity, go.transform)!;
        row.cutters.Add(first.GetComponent<CutterMergeLogic>()!);
        return row;
    }

    private static int[] Slots(levelTypeEnum type) => SLS.Data.Game.CuttersLevel[(int)type - 1].Select(v => v.Value).ToArray();

    /// <summary>
    /// Collects the row's answers in order. Create it before the first frame, or the answers given
    /// on loading are missed.
    /// </summary>
    private sealed class Answers
    {
        public readonly List<bool> HavePlace = new(), CanMerge = new();
        public Answers(Events e)
        {
            e.OnHavePlace += HavePlace.Add;
            e.OnCanMerge += CanMerge.Add;
        }
    }

    [Fact]
    public void A_fresh_location_loads_one_level_0_station_and_reports_a_free_slot()
    {
        using var w = new ProductionWorld();
        var answers = new Answers(w.Events);
        var row = Row(levelTypeEnum.Potato, 0);
        w.Frame();
        Assert.Single(row.cutters);
        Assert.Equal(new[] { true }, answers.HavePlace);
        Assert.Equal(new[] { false }, answers.CanMerge);
        Assert.Equal(new[] { 0, -1, -1, -1, -1 }, Slots(levelTypeEnum.Potato));
    }

    /// <summary>
    /// Follows 2, 1, 1 through two merges. The pair of 1s gives 2, 2 and that pair gives a single
    /// 3, with the right slot emptied at the start of each move and the left one raised at its end.
    /// </summary>
    [Fact]
    public void Merges_follow_the_saved_slots_timeline_and_level_up_at_the_end_of_the_move()
    {
        using var w = new ProductionWorld();
        var row = Row(levelTypeEnum.Potato, 2, 1, 1);
        w.Frame();
        Assert.Equal(new[] { 2, 1, 1 }, row.cutters.Select(c => c.level));
        Assert.True(row.ConectionLine[0].activeSelf && row.ConectionLine[1].activeSelf);

        w.Events.MergeCutter();
        // Read before any time passes: the right slot is already empty but the left still holds 1,
        // so the level is not yet raised.
        Assert.Equal(new[] { 2, 1, -1, -1, -1 }, Slots(levelTypeEnum.Potato));
        w.Run(row.moveDuration + 0.1f);
        Assert.Equal(new[] { 2, 2, -1, -1, -1 }, Slots(levelTypeEnum.Potato));
        Assert.False(row.ConectionLine[1].activeSelf);
        // Counts stations in the whole scene, so one dropped from the list but left undestroyed
        // would show up.
        Assert.Equal(2, Snackwick.Engine.Object.FindObjectsOfType<CutterMergeLogic>().Count);

        w.Events.MergeCutter();
        w.Run(row.moveDuration + 0.1f);
        Assert.Equal(new[] { 3, -1, -1, -1, -1 }, Slots(levelTypeEnum.Potato));
        Assert.Single(row.cutters);
        Assert.False(row.ConectionLine[0].activeSelf);
        Assert.Equal(GameSettingSpeed(w, 3), row.cutters[0].elementC!.spawnSpeed);
    }

    private static float GameSettingSpeed(ProductionWorld w, int level) => w.Game.gameSetting.spawnerSpeed[level];

    /// <summary>
    /// The cases are a pair at the top level 4, equal levels with another between them, a true pair
    /// at the end, and a full descending run. Only the third may merge, going from three stations
    /// to two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4 }, false)]
    [InlineData(new[] { 1, 0, 1 }, false)]
    [InlineData(new[] { 1, 0, 0 }, true)]
    [InlineData(new[] { 3, 2, 1, 0 }, false)]
    public void Only_equal_neighbours_below_the_top_level_merge(int[] saved, bool can)
    {
        using var w = new ProductionWorld();
        var answers = new Answers(w.Events);
        var row = Row(levelTypeEnum.Potato, saved);
        w.Frame();
        Assert.Equal(can, answers.CanMerge.Last());
        w.Events.MergeCutter();
        w.Run(0.5f);
        Assert.Equal(can ? saved.Length - 1 : saved.Length, row.cutters.Count);
    }

    [Fact]
    public void Buying_slides_a_level_0_station_into_the_next_slot_until_the_row_is_full()
    {
        using var w = new ProductionWorld();
        var answers = new Answers(w.Events);
        var row = Row(levelTypeEnum.Potato, 4, 3, 2, 1);
        w.Frame();
        w.Events.BuyCutter();
        // The purchase is saved as level 0 at once, before the station has finished sliding in.
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, Slots(levelTypeEnum.Potato));
        Assert.False(answers.HavePlace.Last());
        Assert.True(row.ConectionLine[3].activeSelf);
        w.Run(row.moveDurationNew + 0.5f);
        Assert.Equal(row.SlotPosition(4), row.cutters[4].transform.position);
        Assert.Equal(Vector3.One, row.cutters[4].transform.localScale);

        // A purchase with all five slots taken must change nothing, and asking again must still
        // answer that there is no place.
        w.Events.BuyCutter();
        Assert.Equal(5, row.cutters.Count);
        w.Events.CheckHavePlace(levelTypeEnum.Potato);
        Assert.False(answers.HavePlace.Last());
    }

    [Fact]
    public void A_row_of_a_location_not_on_screen_ignores_purchases_merges_and_questions()
    {
        // Pizza is on screen while the row belongs to Potato. The row still loads its two stations
        // but must stay silent, even about its state on loading.
        using var w = new ProductionWorld(levelTypeEnum.Pizza);
        var answers = new Answers(w.Events);
        var row = Row(levelTypeEnum.Potato, 0, 0);
        w.Frame();
        w.Events.BuyCutter();
        w.Events.MergeCutter();
        w.Events.CheckHavePlace(levelTypeEnum.Potato);
        w.Run(0.5f);
        Assert.Equal(2, row.cutters.Count);
        Assert.Empty(answers.HavePlace);
        Assert.Empty(answers.CanMerge);
    }

    [Fact]
    public void A_station_merged_away_stops_spawning_and_cutting_at_once_and_hides_its_ingredients()
    {
        using var w = new ProductionWorld();
        var row = Row(levelTypeEnum.Potato, 0, 0);
        // Long enough for the spawner to put out at least one ingredient, which the checks below
        // need.
        w.Run(0.1f);
        var gone = row.cutters[1];
        Assert.True(gone.elementC!.IsSpawning);
        // A copy, because the spawner's own list may change once the station is merged away.
        var spawned = gone.elementC.currentComponents.ToArray();
        Assert.NotEmpty(spawned);

        w.Events.MergeCutter();
        Assert.False(gone.elementC.IsSpawning);
        Assert.False(gone.cutter!.activeCutter);
        Assert.All(spawned, e => Assert.False(e.gameObject.activeSelf));
        // The station exists until the move ends, so its knife can still be touched and has to
        // ignore it.
        var (ingredient, collider) = ProductionWorld.Ingredient();
        gone.cutter.Touched(collider);
        Assert.Empty(gone.cutter.Cutted);
        w.Run(row.moveDuration + 0.1f);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(1, row.cutters[0].level);
    }

    [Fact]
    public void Pausing_stops_every_spawner_and_resuming_restarts_all_but_a_merged_away_station()
    {
        using var w = new ProductionWorld();
        var row = Row(levelTypeEnum.Potato, 1, 0, 0);
        w.Frame();
        // In 1, 0, 0 the last two merge, so the station in slot 2 is the one that goes.
        var gone = row.cutters[2];
        w.Events.MergeCutter();
        // The pause falls in the middle of the merge move, when the departing station still exists
        // and could wrongly be restarted on resume.
        w.Engine.SetPaused(true);
        Assert.All(row.cutters, c => Assert.False(c.elementC!.IsSpawning));
        w.Engine.SetPaused(false);
        Assert.All(row.cutters, c => Assert.True(c.elementC!.IsSpawning));
        Assert.False(gone.elementC!.IsSpawning);
    }

    [Fact]
    public void Destroying_the_row_unsubscribes_it()
    {
        using var w = new ProductionWorld();
        var row = Row(levelTypeEnum.Potato, 0);
        w.Frame();
        // Destruction is followed by a frame so that it has taken effect before the purchase. A
        // row still listening would write 0 into the second slot.
        Snackwick.Engine.Object.Destroy(row.gameObject);
        w.Frame();
        w.Events.BuyCutter();
        Assert.Equal(new[] { 0, -1, -1, -1, -1 }, Slots(levelTypeEnum.Potato));
    }
}
