using System.Numerics;

namespace Snackwick.Engine;

/// <summary>A post-processing volume: while enabled, its profile's active effects are applied to the picture.</summary>
public sealed class Volume : Behaviour
{
    public bool isGlobal { get; set; } = true;
    public float weight { get; set; } = 1f;

    /// <summary>Among several enabled volumes the highest priority applies.</summary>
    public float priority { get; set; }

    public VolumeProfile? profile { get; set; } = new();
    public VolumeProfile? sharedProfile { get => profile; set => profile = value; }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.volumes, this);
    protected override void OnDisable() => RenderWorld.Current.volumes.Remove(this);
}

/// <summary>The effects a volume applies.</summary>
public sealed class VolumeProfile
{
    public string name { get; set; } = "Profile";
    public List<VolumeComponent> components { get; } = new();

    /// <summary>Adds an effect of type T (or returns the one already there).</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var c = new T();
        components.Add(c);
        return c;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    public void Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T);
}

/// <summary>One effect of a profile; inactive effects are skipped.</summary>
public abstract class VolumeComponent
{
    protected VolumeComponent() => name = GetType().Name;

    public string name { get; set; }
    public bool active { get; set; } = true;
}

/// <summary>A value of an effect with the flag that says the profile sets it.</summary>
public class VolumeParameter<T>
{
    public VolumeParameter(T value, bool overrideState = false) { this.value = value; this.overrideState = overrideState; }

    public T value { get; set; }
    public bool overrideState { get; set; }

    public void Override(T v) { value = v; overrideState = true; }

    public static implicit operator T(VolumeParameter<T> p) => p.value;

    public override string? ToString() => value?.ToString();
}

/// <summary>Glow around bright parts of the picture.</summary>
public sealed class Bloom : VolumeComponent
{
    public VolumeParameter<float> intensity { get; } = new(1f);

    /// <summary>Brightness (0..1 per channel, max of the three) above which pixels glow.</summary>
    public VolumeParameter<float> threshold { get; } = new(0.8f);

    public VolumeParameter<Color> tint { get; } = new(Color.White);

    /// <summary>Spread of the glow in pixels at 540 wide.</summary>
    public VolumeParameter<float> scatter { get; } = new(6f);
}

/// <summary>Darkened edges.</summary>
public sealed class Vignette : VolumeComponent
{
    public VolumeParameter<float> intensity { get; } = new(0.35f);
    public VolumeParameter<float> smoothness { get; } = new(0.4f);
    public VolumeParameter<Color> color { get; } = new(Color.Black);
    public VolumeParameter<Vector2> center { get; } = new(new Vector2(0.5f, 0.5f));
}

/// <summary>Exposure, contrast, saturation and a colour filter.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    /// <summary>In stops.</summary>
    public VolumeParameter<float> postExposure { get; } = new(0f);

    /// <summary>-100..100.</summary>
    public VolumeParameter<float> contrast { get; } = new(0f);

    /// <summary>-100..100.</summary>
    public VolumeParameter<float> saturation { get; } = new(0f);

    public VolumeParameter<Color> colorFilter { get; } = new(Color.White);
}
