using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// One cutter station: its spawner and its knife, with a merge level 0..4 that sets the spawner's rate
/// (<c>GameSetting.spawnerSpeed</c>) and which of the five looks its top, middle, bottom and top collider show.
/// </summary>
public class CutterMergeLogic : Behaviour
{
    public ParticleBurst? mergeParticle;
    public ElementController? elementC;
    public Cutter? cutter;
    public MeshCollider? TopCollider;
    public MeshFilter? Top, Midle, Bottom;
    public Mesh?[] TopColliderS = Array.Empty<Mesh?>();
    public Mesh?[] Tops = Array.Empty<Mesh?>();
    public Mesh?[] Midles = Array.Empty<Mesh?>();
    public Mesh?[] Bottoms = Array.Empty<Mesh?>();
    public int level;

    protected override void Start()
    {
        FindParts();
        ApplySpawnSpeed();
    }

    public void SetLevel(int l)
    {
        level = l;
        FindParts();
        ApplyLooks();
        ApplySpawnSpeed();
    }

    public void LevelUp()
    {
        level += 1;
        FindParts();
        mergeParticle?.Play();
        ApplyLooks();
        ApplySpawnSpeed();
        if (elementC is not null)
        {
            var node = elementC.transform;
            node.KillTweens();
            node.TweenPunchScale(new Vector3(0.12f), 0.25f, 1, 1f);
        }
    }

    /// <summary>Silences a station that is being merged away: no spawning, no cutting, its ingredients hidden.</summary>
    public void Stop()
    {
        FindParts();
        elementC?.Stop();
        if (cutter is not null)
        {
            cutter.activeCutter = false;
            cutter.StopCut();
        }
        if (elementC is null) return;
        // Its ingredients leave the line: pooled ones go back to their pools, others are switched off.
        var held = elementC.currentComponents;
        for (int i = 0; i < held.Count; i++)
        {
            var e = held[i];
            if (!elementC.Holds(e)) continue;
            if (e.objectInstance is not null) LinePool.Release(e.gameObject);
            else e.gameObject.SetActive(false);
        }
    }

    public void Play()
    {
        FindParts();
        elementC?.BeginSpawning();
    }

    protected override void OnApplicationPause(bool paused)
    {
        FindParts();
        if (paused) elementC?.Stop();
        else if (cutter is null || cutter.activeCutter) elementC?.BeginSpawning();
    }

    private void FindParts()
    {
        elementC ??= GetComponentInChildren<ElementController>(includeInactive: true);
        cutter ??= GetComponentInChildren<Cutter>(includeInactive: true);
    }

    private void ApplyLooks()
    {
        if (TopCollider is not null && Pick(TopColliderS) is { } c) TopCollider.SetBounds(c.bounds.center, c.bounds.size);
        if (Top is not null && Pick(Tops) is { } t) Top.sharedMesh = t;
        if (Midle is not null && Pick(Midles) is { } m) Midle.sharedMesh = m;
        if (Bottom is not null && Pick(Bottoms) is { } b) Bottom.sharedMesh = b;
    }

    private Mesh? Pick(Mesh?[] byLevel) =>
        byLevel.Length == 0 ? null : byLevel[Math.Clamp(level, 0, byLevel.Length - 1)];

    private void ApplySpawnSpeed()
    {
        if (elementC is null) return;
        var speeds = GameC.Instance?.gameSetting?.spawnerSpeed;
        if (speeds is null || speeds.Length == 0) return;
        elementC.SetSpawnSpeed = speeds[Math.Clamp(level, 0, speeds.Length - 1)];
    }
}
