/*
 * Start subscribes the row to the shared events and then loads it; from there purchases and merges
 * arrive as events. The handlers first check that this row's location is on screen, so rows of
 * other locations ignore the same event. The cutters list is the shared state: a station's index
 * gives its slot position, its connectors and its place in the save. A merge has two steps:
 * OnMergeCutter starts the slide and shortens the list, and MergeLanded raises the level once the
 * slide ends.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The row of cutter stations of one location: rebuilt from the saved slots at start, grown by a bought
/// cutter, shortened by a merge of the first two equal neighbours, and saved after every change as
/// levels followed by −1s. It answers the economy's questions (free slot, possible merge) only while its
/// location is the one on screen.
/// </summary>
public class CuttersController : Behaviour
{
    public Template? cutterTemplate;
    public Vector3 offset = new(1.5f, 0, 0);
    public Vector3 spawnOffSet = new(0, 0, -3);
    public float moveDurationNew = 0.5f;
    public AnimationCurve? curveMoveNew;
    public List<CutterMergeLogic> cutters = new();
    public levelTypeEnum LevelType = levelTypeEnum.Potato;
    public float moveDuration = 0.35f;
    public AnimationCurve moveCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public int maxMergeLevel = 4;
    public int maxCutters = 5;
    public GameObject[] ConectionLine = Array.Empty<GameObject>();

    /// <summary>
    /// The instance whose events were hooked, kept so that OnDestroy unhooks from that same one.
    /// </summary>
    private Events? subscribed;

    /// <summary>
    /// Enum value 1 reads save row 0; value 0 gives −1, which SavedSlots answers with null.
    /// </summary>
    private int TypeIndex => (int)LevelType - 1;

    private static bool OnScreen(levelTypeEnum type) => GameC.Instance is { } g && g.currentLevelType == type;

    protected override void Start()
    {
        var events = Events.Instance;
        if (events is not null)
        {
            events.OnBuyCutter += OnBuyCutter;
            events.OnMergeCutter += OnMergeCutter;
            events.OnNextLocation += CanMerge;
            events.OnCheckHavePlace += OnCheckHavePlace;
            subscribed = events;
        }
        Load();
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnBuyCutter -= OnBuyCutter;
        subscribed.OnMergeCutter -= OnMergeCutter;
        subscribed.OnNextLocation -= CanMerge;
        subscribed.OnCheckHavePlace -= OnCheckHavePlace;
        subscribed = null;
    }

    /// <summary>World position of slot <paramref name="i"/>.</summary>
    public Vector3 SlotPosition(int i) => transform.position + offset * i;

    /// <summary>
    /// Expects the first station to be in the list already and only sets its level, with a saved −1
    /// read as 0. Further stations are appended, so a second call would add them again.
    /// </summary>
    public void Load()
    {
        var slots = SavedSlots();
        if (slots is null) return;
        if (cutters.Count > 0 && slots.Length > 0) cutters[0].SetLevel(Math.Max(0, slots[0].Value));
        for (int j = 1; j < Math.Min(maxCutters, slots.Length); j++)
        {
            int saved = slots[j].Value;
            if (saved < 0 || cutterTemplate is null) continue;
            // Placed by list count rather than by j, so a gap closes up: saved 2, −1, 1 puts the
            // level 1 station in slot 1.
            var station = Make(SlotPosition(cutters.Count));
            if (station is null) continue;
            cutters.Add(station);
            station.SetLevel(saved);
            SetConnector(cutters.Count - 2, true);
        }
        CanMerge();
        if (OnScreen(LevelType)) Events.Instance?.HavePlace(cutters.Count < maxCutters);
    }

    /// <summary>
    /// Levels 2 and 1 with five slots are stored as 2, 1, −1, −1, −1; slots from maxCutters on are
    /// left untouched.
    /// </summary>
    public void Save()
    {
        var slots = SavedSlots();
        if (slots is null) return;
        for (int i = 0; i < Math.Min(maxCutters, slots.Length); i++)
            slots[i].Value = i < cutters.Count ? cutters[i].level : -1;
    }

    /// <summary>Slides every station from slot 1 on to its slot; the first never moves.</summary>
    public void MoveToPlayce()
    {
        for (int i = 1; i < cutters.Count; i++)
        {
            var t = cutters[i].transform;
            t.KillTweens();
            t.TweenMove(SlotPosition(i), moveDuration).SetEase(moveCurve);
        }
    }

    public void OnBuyCutter()
    {
        if (!OnScreen(LevelType) || cutters.Count >= maxCutters || cutterTemplate is null) return;
        // Taken before the station is added, while the count is still the new station's index.
        var target = SlotPosition(cutters.Count);
        var station = Make(target + spawnOffSet);
        if (station is null) return;
        cutters.Add(station);
        var t = station.transform;
        var move = t.TweenMove(target, moveDurationNew);
        if (curveMoveNew is not null) move.SetEase(curveMoveNew);
        Tweens.Sequence().Append(move).Append(t.TweenPunchScale(new Vector3(0.05f), 0.35f, 1, 1f));
        CanMerge();
        Events.Instance?.CheckHavePlace(GameC.Instance?.currentLevelType ?? LevelType);
        // Connector k joins stations k and k + 1, so the second station (count 2) switches on
        // connector 0.
        SetConnector(cutters.Count - 2, true);
        Save();
    }

    public void CanMerge()
    {
        if (!OnScreen(LevelType)) return;
        Events.Instance?.CanMerge(MergePair() >= 0);
    }

    public void OnCheckHavePlace(levelTypeEnum asked)
    {
        if (!OnScreen(LevelType)) return;
        Events.Instance?.HavePlace(cutters.Count < maxCutters);
    }

    public void OnMergeCutter()
    {
        if (!OnScreen(LevelType)) return;
        int i = MergePair();
        if (i < 0) return;
        var events = Events.Instance;
        // Withdraws the merge offer during the slide; MergeLanded works it out again.
        events?.CanMerge(false);
        var keep = cutters[i];
        var gone = cutters[i + 1];
        gone.Stop();
        var move = gone.transform.TweenMove(SlotPosition(i), moveDuration).SetEase(moveCurve);
        move.OnComplete(() => MergeLanded(keep, gone));
        // The absorbed station must leave the list before MoveToPlayce, which kills the tweens of
        // listed stations from slot 1 on; killing this slide would endanger the callback that
        // finishes the merge.
        cutters.RemoveAt(i + 1);
        MoveToPlayce();
        Save();
    }

    private void MergeLanded(CutterMergeLogic keep, CutterMergeLogic gone)
    {
        // The slide can outlast the row or either station, so each is checked before use. Nothing
        // here requires the location to be on screen: the level still rises and is saved if the
        // player has moved on.
        if (IsDestroyed) return;
        if (!keep.IsDestroyed) keep.LevelUp();
        if (!gone.IsDestroyed) Destroy(gone.gameObject);
        CanMerge();
        Save();
        // The list is already one shorter: going from three stations to two switches off connector
        // 1, the last one in use.
        if (ConectionLine.Length >= cutters.Count) SetConnector(cutters.Count - 1, false);
        Events.Instance?.CheckHavePlace(GameC.Instance?.currentLevelType ?? LevelType);
    }

    /// <summary>The first i whose stations i and i + 1 have the same level below the top; −1 when none.</summary>
    public int MergePair()
    {
        // With a top level of 4, the row 4, 4, 2, 2 gives 2: the pair of 4s cannot rise further
        // and is passed over.
        for (int i = 0; i + 1 < cutters.Count; i++)
        {
            int a = cutters[i].level, b = cutters[i + 1].level;
            if (a == b && a < maxMergeLevel) return i;
        }
        return -1;
    }

    /// <summary>
    /// Callers check cutterTemplate for null first; the result is null when the copy carries no
    /// CutterMergeLogic.
    /// </summary>
    private CutterMergeLogic? Make(Vector3 at)
    {
        var go = Snackwick.Engine.Object.Instantiate(cutterTemplate!, at, Quaternion.Identity, transform);
        return go?.GetComponent<CutterMergeLogic>();
    }

    private void SetConnector(int k, bool on)
    {
        if (k >= 0 && k < ConectionLine.Length && ConectionLine[k] is { } line) line.SetActive(on);
    }

    /// <summary>
    /// Returns the stored row itself, so values written by Save land in the save data; null means
    /// no save system or no row for this location.
    /// </summary>
    private StoredValue<int>[]? SavedSlots()
    {
        var rows = SaveLoadSystem.Instance is null ? null : SLS.Data.Game.CuttersLevel;
        int t = TypeIndex;
        if (rows is null || t < 0 || t >= rows.Length) return null;
        return rows[t];
    }
}
