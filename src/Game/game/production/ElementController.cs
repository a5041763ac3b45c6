using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The ingredient spawner of a cutter station. While its location is the one on screen it drops one
/// ingredient per full period (two half periods of scaled time) above the belt; the station's merge
/// level sets the rate through <see cref="SetSpawnSpeed"/>.
/// </summary>
public class ElementController : Behaviour
{
    public Template[] components = Array.Empty<Template>();

    /// <summary>The ingredients made and still on the line; those destroyed or gone back to their pool are
    /// dropped as new ones come, so a long session does not keep every ingredient it ever made.</summary>
    public List<Element> currentComponents = new();

    /// <summary>True: round robin over <see cref="components"/>; false: a random template each time.</summary>
    public bool randomaise = true;
    public float spawnSpeed = 1f;
    public float spawnSpeeCoef = 1f;
    public Vector3 spawnOffSet;
    public Collider? spawnCollider;
    public levelTypeEnum currentLevelType = levelTypeEnum.Potato;
    public int index;

    /// <summary>The half period in seconds; read when each wait starts.</summary>
    public float delay = 0.5f;

    private RoutineHandle spawning;

    public float SetSpawnSpeed
    {
        set
        {
            spawnSpeed = spawnSpeeCoef * value;
            delay = HalfPeriod(spawnSpeeCoef * spawnSpeed);
        }
    }

    public bool IsSpawning => spawning.IsRunning;

    protected override void Start() => BeginSpawning();

    public void BeginSpawning()
    {
        delay = HalfPeriod(spawnSpeed);
        spawning.Stop();
        if (IsDestroyed || !gameObject.activeInHierarchy) return;
        spawning = StartRoutine(SpawnRoutine());
    }

    public void Stop()
    {
        spawning.Stop();
        spawning = default;
    }

    private IEnumerator<Wait> SpawnRoutine()
    {
        while (true)
        {
            var game = GameC.Instance;
            if (game is not null && currentLevelType == game.currentLevelType) Spawn();
            if (spawnCollider is not null) spawnCollider.enabled = true;
            yield return Wait.Seconds(delay);
            if (spawnCollider is not null) spawnCollider.enabled = false;
            yield return Wait.Seconds(delay);
        }
    }

    public void Spawn()
    {
        if (components.Length == 0) return;
        if (index < 0 || index >= components.Length) index = 0;
        var template = randomaise ? components[index] : components[Rng.Range(0, components.Length)];
        var made = LinePool.Spawn(template, transform.position + spawnOffSet, transform);
        var element = made?.GetComponent<Element>();
        if (element is not null)
        {
            for (int i = currentComponents.Count - 1; i >= 0; i--)
                if (!Holds(currentComponents[i])) currentComponents.RemoveAt(i);
            element.holder = this;
            currentComponents.Add(element);
        }
        index = (index + 1) % components.Length;
    }

    /// <summary>True while <paramref name="e"/> is still the ingredient this spawner made (not destroyed, not handed to another).</summary>
    public bool Holds(Element e) => !e.IsDestroyed && e.holder == this;

    private static float HalfPeriod(float rate) => rate > 0f ? 0.5f / rate : float.MaxValue;
}
