using System.Numerics;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>The light, fog and shadow values every lit program of a frame shares.</summary>
internal struct LitFrame
{
    public Vector3 LightDir, LightColor, Ambient, FogColor, FogParams, ShadowColor, ViewPos;
    public float ShadowStrength, ShadowTexel;
    public Matrix4x4 LightVP;
    public int Fog;
}

/// <summary>
/// The lit shader compiled once per combination of shadow mode, unlit and fog mode, plus the depth-only
/// program of the shadow pass. Shared values are pushed to a program only when it is used after they
/// changed. Window thread only.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    internal sealed class Program
    {
        public Shader Shader;
        public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogParams, ShadowTexel, ShadowStrength, ShadowColor, LightVP, TexOffset, TexScale;
        public int Epoch = -1;
    }

    private readonly Dictionary<(int Shadows, bool Unlit, int Fog, bool Compare, bool Textured), Program> programs = new();
    private readonly HashSet<(int, bool, int, bool, bool)> failed = new();
    private int epoch;

    /// <summary>The values the next used program receives; call <see cref="Changed"/> after editing them.</summary>
    public LitFrame Frame;

    /// <summary>Position-only program for the shadow map; its shader id is 0 when it did not compile.</summary>
    public Shader Depth { get; private set; }

    public void Init()
    {
        var depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(depth))
        {
            Debug.LogError("The shadow depth shader did not compile; the shadow pass uses the lit shader");
            depth = default;
        }
        else SetInstanceLocation(depth);
        Depth = depth;
    }

    public void Changed() => epoch++;

    /// <summary>Whether the shadow map answers with GL's depth comparison (set by the renderer when it creates the map).</summary>
    public bool DepthCompare { get; set; }

    /// <summary>The program for one feature set, compiled on first use, with this frame's shared values; null when it does not compile.</summary>
    public Program? Get(int shadows, bool unlit, bool textured = true)
    {
        var key = (unlit ? 0 : shadows, unlit, unlit ? 0 : Frame.Fog, !unlit && shadows > 0 && DepthCompare, textured);
        if (!programs.TryGetValue(key, out var p))
        {
            if (failed.Contains(key)) return null;
            p = Compile(key.Item1, unlit, key.Item3, key.Item4, textured);
            if (p is null)
            {
                failed.Add(key);
                Debug.LogError($"The lit shader (shadows {key.Item1}, unlit {unlit}, fog {key.Item3}, textured {textured}) did not compile; those meshes are not drawn");
                return null;
            }
            programs[key] = p;
        }
        if (p.Epoch != epoch) Upload(p);
        return p;
    }

    private static unsafe void SetInstanceLocation(Shader s) =>
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");

    private static unsafe Program? Compile(int shadows, bool unlit, int fog, bool compare, bool textured)
    {
        var (vs, fs) = Shaders.Lit(shadows, unlit, fog, compare, textured);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader)) return null;
        SetInstanceLocation(shader);
        // The shadow map rides in the material's second map slot, so raylib binds it with the albedo texture on every draw.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        int L(string n) => Raylib.GetShaderLocation(shader, n);
        return new Program
        {
            Shader = shader,
            LightDir = L("lightDir"), LightColor = L("lightColor"), Ambient = L("ambient"), ViewPos = L("viewPos"),
            FogColor = L("fogColor"), FogParams = L("fogParams"), ShadowTexel = L("shadowTexel"), ShadowStrength = L("shadowStrength"),
            ShadowColor = L("shadowColor"), LightVP = L("lightVP"), TexOffset = L("texOffset"), TexScale = L("texScale"),
        };
    }

    private void Upload(Program p)
    {
        p.Epoch = epoch;
        var s = p.Shader;
        void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
        void F(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
        V3(p.LightDir, Frame.LightDir);
        V3(p.LightColor, Frame.LightColor);
        V3(p.Ambient, Frame.Ambient);
        V3(p.ViewPos, Frame.ViewPos);
        V3(p.FogColor, Frame.FogColor);
        V3(p.FogParams, Frame.FogParams);
        V3(p.ShadowColor, Frame.ShadowColor);
        F(p.ShadowTexel, Frame.ShadowTexel);
        F(p.ShadowStrength, Frame.ShadowStrength);
        if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(s, p.LightVP, Frame.LightVP);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        programs.Clear();
        if (Depth.Id != 0) Raylib.UnloadShader(Depth);
        Depth = default;
    }
}
