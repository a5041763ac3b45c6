using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale (belts scroll by moving
/// the offset), and a small property bag for named colours and numbers ("_Color" and "_BaseColor" are
/// the colour, "_MainTex" and "_BaseMap" the texture). Renderers sharing one material are drawn together.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture2D?> textures = new();

    public Material(string name = "material") => this.name = name;

    public Material(Color color, string name = "material") : this(name) => this.color = color;

    /// <summary>A copy of <paramref name="source"/>, properties included.</summary>
    public Material(Material source) : this(source.name)
    {
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        unlit = source.unlit;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    private Color colorValue = Color.White;
    private Texture2D? mainTex;
    private Vector2 offset, scale = Vector2.One;
    private bool unlitValue;

    public string name { get; set; }

    /// <summary>Bumped by every change of what the material draws with (colour, texture and its placement, properties); renderers compare it with what they drew.</summary>
    public int version { get; private set; }

    public Color color { get => colorValue; set { if (value != colorValue) { colorValue = value; version++; } } }
    public Texture2D? mainTexture { get => mainTex; set { if (!ReferenceEquals(value, mainTex)) { mainTex = value; version++; } } }
    public Vector2 mainTextureOffset { get => offset; set { if (value != offset) { offset = value; version++; } } }
    public Vector2 mainTextureScale { get => scale; set { if (value != scale) { scale = value; version++; } } }

    /// <summary>Drawn at full colour without light, shadows or fog (screens, effects).</summary>
    public bool unlit { get => unlitValue; set { if (value != unlitValue) { unlitValue = value; version++; } } }

    /// <summary>Alpha below 1 draws after the opaque pass, blended.</summary>
    public bool isTransparent => color.a < 0.999f;

    public bool HasProperty(string property) =>
        IsColor(property) || IsTexture(property) || colors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        if (IsColor(property)) color = value;
        else if (!colors.TryGetValue(property, out var c) || c != value)
        {
            colors[property] = value;
            version++;
        }
    }

    public Color GetColor(string property) =>
        IsColor(property) ? color : colors.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetFloat(string property, float value)
    {
        if (floats.TryGetValue(property, out var f) && f.Equals(value)) return;
        floats[property] = value;
        version++;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetTexture(string property, Texture2D? texture)
    {
        if (IsTexture(property)) mainTexture = texture;
        else if (!textures.TryGetValue(property, out var t) || !ReferenceEquals(t, texture))
        {
            textures[property] = texture;
            version++;
        }
    }

    public Texture2D? GetTexture(string property) =>
        IsTexture(property) ? mainTexture : textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (IsTexture(property)) mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => IsTexture(property) ? mainTextureOffset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (IsTexture(property)) mainTextureScale = scale;
    }

    /// <summary>A sky material drawn as a vertical gradient (top, horizon, bottom).</summary>
    public static Material CreateSkyGradient(Color top, Color horizon, Color bottom, string name = "Sky")
    {
        var m = new Material(horizon, name) { unlit = true };
        m.SetColor(SkyTop, top);
        m.SetColor(SkyHorizon, horizon);
        m.SetColor(SkyBottom, bottom);
        return m;
    }

    /// <summary>The colour names of a sky material (top, horizon, bottom).</summary>
    public const string SkyTop = "_SkyTop", SkyHorizon = "_SkyHorizon", SkyBottom = "_SkyBottom";

    private static bool IsColor(string p) => p is "_Color" or "_BaseColor";
    private static bool IsTexture(string p) => p is "_MainTex" or "_BaseMap";

    public override string ToString() => $"{name} (Material)";
}
