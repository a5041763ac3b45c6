namespace Snackwick.Engine;

/// <summary>
/// The drawable state of one engine: enabled cameras, renderers, lights, volumes, particle bursts,
/// labels and video players register here while they are enabled, and the renderer reads the lists
/// in the render phase. Lists are only touched on the main thread.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Volume> volumes = new();
    internal readonly List<ParticleBurst> particles = new();
    internal readonly List<TextMesh> labels = new();
    private readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    /// <summary>Ambient light, fog, sky and shadow colour.</summary>
    public RenderSettingsState Settings { get; } = new();

    /// <summary>The render pipeline settings: render scale, shadow distance, renderer features.</summary>
    public RenderPipelineAsset Pipeline { get; set; } = new();

    /// <summary>The decoder program the video player runs (Debian's ffmpeg by default).</summary>
    public string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>The stream inspector that comes with the decoder.</summary>
    public string FfprobePath { get; set; } = "ffprobe";

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Volume> Volumes => volumes;
    public IReadOnlyList<ParticleBurst> Particles => particles;
    public IReadOnlyList<TextMesh> Labels => labels;

    /// <summary>The light that lights the scene: <see cref="RenderSettingsState.sun"/> when enabled, else the brightest enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            if (Settings.sun is { } sun && sun.isActiveAndEnabled) return sun;
            Light? best = null;
            foreach (var l in lights)
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    /// <summary>The first enabled volume, the one post-processing uses (highest priority wins).</summary>
    public Volume? ActiveVolume
    {
        get
        {
            Volume? best = null;
            foreach (var v in volumes)
                if (v.profile is not null && (best is null || v.priority > best.priority)) best = v;
            return best;
        }
    }

    /// <summary>A shared procedural mesh of one kind; renderers that share it are drawn in one instanced call.</summary>
    public Mesh GetPrimitive(PrimitiveType type)
    {
        if (!primitives.TryGetValue(type, out var m))
        {
            m = Mesh.CreatePrimitive(type);
            primitives[type] = m;
        }
        return m;
    }

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal void AddRenderer(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.worldSlot;
        if (i < 0) return;
        // Swap-remove keeps removal O(1) with thousands of renderers; draw order inside a batch does not matter.
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].worldSlot = i;
        }
        renderers.RemoveAt(last);
        r.worldSlot = -1;
    }

    internal static RenderWorld Current => Engine.Require().RenderHub.World;
}
