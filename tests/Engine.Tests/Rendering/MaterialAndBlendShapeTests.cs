/*
 * Checks that materials are copied when edited through a renderer, that their version numbers
 * track real changes, and that blend shapes morph a mesh. The version tests run a table of edits
 * against fresh materials. The blend shape tests share MorphFixture, which gives a sphere one
 * flattened target, and read the result through BakeMesh or MeshToDraw. Versions matter as change
 * signals: a rise means the content differs, and an unchanged number means it can be reused.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

public class MaterialAndBlendShapeTests
{
    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy()
    {
        using var f = new EngineFixture();
        var shared = new Material(Color.Red, "belt") { mainTextureOffset = new Vector2(0, 0.25f) };
        var a = Primitive.Create(PrimitiveType.Cube, shared).GetComponent<MeshRenderer>()!;
        var b = Primitive.Create(PrimitiveType.Cube, shared).GetComponent<MeshRenderer>()!;

        // The first read of material gives this renderer a private copy and puts it in
        // sharedMaterial. The copy starts from the shared values, so its offset becomes 0.25 + 0.5
        // = 0.75 while the other cube keeps the original.
        a.material!.color = Color.Blue;
        a.material.mainTextureOffset += new Vector2(0, 0.5f);

        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(new Vector2(0, 0.75f), a.sharedMaterial!.mainTextureOffset);
        Assert.Equal(new Vector2(0, 0.25f), shared.mainTextureOffset);
        // Later reads must return the same copy; a new one per read would lose edits made through
        // the property.
        Assert.Same(a.material, a.material);
    }

    /// <summary>
    /// Each row pairs a label with one edit. The label is the failure message and also selects the
    /// two texture cases in the test below, so renaming a texture row means changing that test too.
    /// </summary>
    public static TheoryData<string, Action<Material>> MaterialEdits => new()
    {
        { "colour", m => m.color = Color.Blue },
        { "named colour", m => m.SetColor("_BaseColor", Color.Blue) },
        { "texture", m => m.mainTexture = Texture2D.Solid(Color.Green) },
        { "offset", m => m.mainTextureOffset = new Vector2(0.5f, 0) },
        { "scale", m => m.SetTextureScale("_MainTex", new Vector2(2, 1)) },
        { "unlit", m => m.unlit = true },
        { "other colour", m => m.SetColor("_EmissionColor", Color.White) },
        { "number", m => m.SetFloat("_Glossiness", 0.5f) },
        { "other texture", m => m.SetTexture("_DetailMap", Texture2D.Solid(Color.Green)) },
    };

    [Theory]
    [MemberData(nameof(MaterialEdits))]
    public void Every_change_of_a_material_bumps_its_version_and_setting_the_same_value_again_does_not(string what, Action<Material> edit)
    {
        var m = new Material(Color.Red, "m");
        int before = m.version;
        edit(m);
        int after = m.version;
        Assert.True(after > before, what);
        // The same value again (for the textures, the same value is the texture just set).
        var again = new Material(m);
        int copied = again.version;
        // The texture edits build a new Texture2D when run, which would be a different object and
        // a real change. These two branches therefore hand over the texture that m already holds.
        if (what is "texture") again.mainTexture = m.mainTexture;
        else if (what is "other texture") again.SetTexture("_DetailMap", m.GetTexture("_DetailMap"));
        else edit(again);
        Assert.Equal(copied, again.version);
    }

    [Fact]
    public void Named_properties_map_onto_colour_texture_and_offset()
    {
        var m = new Material("m");
        var tex = Texture2D.Solid(Color.Green);
        // The names _BaseColor and _MainTex reach the same values as the color and mainTexture
        // properties, while _EmissionColor is stored under its name.
        m.SetColor("_BaseColor", Color.Yellow);
        m.SetTexture("_MainTex", tex);
        m.SetTextureOffset("_MainTex", new Vector2(0.1f, 0.2f));
        m.SetColor("_EmissionColor", Color.White);
        Assert.Equal(Color.Yellow, m.color);
        Assert.Same(tex, m.mainTexture);
        Assert.Equal(new Vector2(0.1f, 0.2f), m.mainTextureOffset);
        Assert.Equal(Color.White, m.GetColor("_EmissionColor"));
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Missing"));

        var copy = new Material(m);
        // Writing to the copy must not reach back into m, so the table of named values cannot be
        // shared between them.
        copy.SetColor("_EmissionColor", Color.Black);
        Assert.Equal(Color.White, m.GetColor("_EmissionColor"));
    }

    /// <summary>
    /// A target needs the same vertex count as its base, which the sphere and the ellipsoid have.
    /// The target gets index 0, the one the tests use. Call this with a live engine, since it
    /// creates a GameObject.
    /// </summary>
    private static (SkinnedMeshRenderer Renderer, Mesh Sphere, Mesh Flat) MorphFixture()
    {
        var sphere = Mesh.CreateSphere(0.5f);
        var flat = Mesh.CreateEllipsoid(new Vector3(1f, 0.1f, 1f));
        Assert.Equal(0, sphere.AddBlendShapeTarget("Flat", flat));
        var r = new GameObject("morph").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = sphere;
        return (r, sphere, flat);
    }

    /// <summary>
    /// Weights are percentages: 50 gives a share of 0.5, while 250 and -10 are held to 100 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(-10f, 0f)]
    public void Blend_shape_weight_morphs_between_the_meshes(float weight, float share)
    {
        using var f = new EngineFixture();
        var (r, sphere, flat) = MorphFixture();
        r.SetBlendShapeWeight(0, weight);
        var baked = new Mesh();
        r.BakeMesh(baked);
        // Checking one vertex in eleven samples the whole mesh at less cost.
        for (int i = 0; i < sphere.vertexCount; i += 11)
        {
            var want = Vector3.Lerp(sphere.vertices[i], flat.vertices[i], share);
            Assert.True(Vector3.Distance(want, baked.vertices[i]) < 1e-4f);
        }
        // The limit applies to the stored weight as well as to the drawn shape.
        Assert.Equal(Math.Clamp(weight, 0, 100), r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_drawn_mesh_is_rebuilt_only_when_a_weight_changes()
    {
        using var f = new EngineFixture();
        var (r, _, _) = MorphFixture();
        var first = r.MeshToDraw!;
        int v = first.version;
        // A second read with no change between must not rebuild, so the version stays the same
        // until a weight moves.
        Assert.Equal(v, r.MeshToDraw!.version);
        r.SetBlendShapeWeight(0, 30);
        Assert.True(r.MeshToDraw!.version > v);
    }

    [Fact]
    public void Mismatched_targets_and_bad_indices_are_logged_and_ignored()
    {
        using var f = new EngineFixture();
        var (r, sphere, _) = MorphFixture();
        // A box has a different vertex layout from the sphere, so it is refused with -1 and the
        // target count stays at 1.
        Assert.Equal(-1, sphere.AddBlendShapeTarget("Cube", Mesh.CreateBox(Vector3.One)));
        Assert.Equal(1, sphere.blendShapeCount);
        r.SetBlendShapeWeight(3, 50);
        Assert.Equal(0f, r.GetBlendShapeWeight(3));
        // Three bad calls make three errors: the mismatched target, the write to index 3 and the
        // read from index 3, which also returns 0.
        Assert.Equal(3, f.Engine.Log.Capture.ErrorCount);
    }
}
