using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The parts every line has: belts, the catch floor, particle puffs, connectors and the customer queue.</summary>
internal static class LineParts
{
    public static readonly Color Steel = new(0.55f, 0.58f, 0.63f);
    public static readonly Color DarkSteel = new(0.3f, 0.32f, 0.36f);

    /// <summary>A straight belt from <paramref name="from"/> to <paramref name="to"/> (same height), its top at their height.</summary>
    public static Conveyor StraightBelt(ProductionArt art, Transform parent, string name, Vector3 from, Vector3 to, float width, float speed)
    {
        var d = to - from;
        float length = d.Length();
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = (from + to) * 0.5f - new Vector3(0, 0.1f, 0);
        go.transform.localRotation = Quat.LookRotation(new Vector3(d.X, 0, d.Z));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(width, 0.2f, length);
        var surface = new GameObject("surface");
        surface.transform.SetParent(go.transform, false);
        surface.transform.localPosition = new Vector3(0, 0.005f, 0);
        surface.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(width, 0.2f, length));
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        var material = art.Belt(name);
        float tiles = MathF.Max(1f, MathF.Round(length / 0.5f));
        material.mainTextureScale = new Vector2(1f, tiles);
        renderer.sharedMaterial = material;
        art.Part("rail L", art.Box(new Vector3(0.08f, 0.28f, length), DarkSteel), go.transform, new Vector3(-width / 2 - 0.04f, 0.04f, 0));
        art.Part("rail R", art.Box(new Vector3(0.08f, 0.28f, length), DarkSteel), go.transform, new Vector3(width / 2 + 0.04f, 0.04f, 0));
        var belt = go.AddComponent<Conveyor>();
        belt.Track = renderer;
        belt.TrackMat = material;
        belt.speed = speed;
        belt.direction = Vector3.UnitZ;
        // Stripes move with the belt: one texture repeat covers length ÷ tiles units (world units, scale included).
        belt.TrackSpeed = -tiles / (length * go.transform.lossyScale.Z);
        return belt;
    }

    /// <summary>A belt along a curve through <paramref name="anchors"/> (location-local, at piece height).</summary>
    public static PathConveyor CurvedBelt(ProductionArt art, Transform parent, string name, Vector3[] anchors, float width, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var path = go.AddComponent<BezierPath>();
        path.SetAnchors(anchors);
        // A kinematic body that never moves makes the segments one compound, so the belt hears their contacts.
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        float length = path.length;
        int segments = Math.Max(2, (int)MathF.Ceiling(length / 0.6f));
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int i = 0; i <= segments * 2; i++)
        {
            float s = length * i / (segments * 2);
            var p = go.transform.InverseTransformPoint(path.GetPointAtDistance(s, EndOfPath.Stop)) - new Vector3(0, 0.05f, 0);
            var dir = path.GetDirectionAtDistance(MathF.Min(s, length - 0.01f), EndOfPath.Stop);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (width / 2);
            v.Add(p - side); v.Add(p + side);
            n.Add(Vector3.UnitY); n.Add(Vector3.UnitY);
            uv.Add(new Vector2(0, s / length)); uv.Add(new Vector2(1, s / length));
            if (i > 0)
            {
                int b = v.Count - 4;
                tri.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
            }
        }
        // One flat box under the whole curve: a chain of rotated boxes has inner edges that stop pieces dead.
        // It ends short of the last anchor, so pieces drop off into the cart before the path's end.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < anchors.Length - 1; i++)
        {
            var p = go.transform.InverseTransformPoint(go.transform.parent!.TransformPoint(anchors[i]));
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var pad = new Vector3(width / 2, 0, width / 2);
        lo -= pad;
        hi += pad;
        var deck = new GameObject("deck");
        deck.transform.SetParent(go.transform, false);
        deck.transform.localPosition = new Vector3((lo.X + hi.X) / 2, lo.Y - 0.15f, (lo.Z + hi.Z) / 2);
        deck.AddComponent<BoxCollider>().size = new Vector3(hi.X - lo.X, 0.2f, hi.Z - lo.Z);
        for (int i = 0; i < segments; i++)
        {
            float a = length * i / segments, b = length * (i + 1) / segments;
            var pa = go.transform.InverseTransformPoint(path.GetPointAtDistance(a, EndOfPath.Stop));
            var pb = go.transform.InverseTransformPoint(path.GetPointAtDistance(b, EndOfPath.Stop));
            var d = pb - pa;
            var seg = art.Part("base", art.Box(new Vector3(width + 0.12f, 0.18f, d.Length() + 0.05f), DarkSteel), go.transform, (pa + pb) * 0.5f - new Vector3(0, 0.17f, 0));
            seg.transform.localRotation = Quat.LookRotation(new Vector3(d.X, 0, d.Z));
        }
        var ribbon = new GameObject("surface");
        ribbon.transform.SetParent(go.transform, false);
        ribbon.transform.localPosition = new Vector3(0, 0.012f, 0);
        var mesh = new Mesh("curved belt") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
        ribbon.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = ribbon.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        renderer.sharedMaterial = art.Belt(name);

        var belt = go.AddComponent<PathConveyor>();
        belt.path = path;
        belt.Track = renderer;
        belt.material = renderer.sharedMaterial;
        belt.pathLength = 0.5f;
        belt.speed = speed;
        belt.sentradeSpeed = 0.8f;
        belt.pathLength = 0.5f * go.transform.lossyScale.X;
        belt.materialSpeed = MathF.Max(1f, MathF.Floor(length / belt.pathLength)) / MathF.Max(1e-3f, length);
        return belt;
    }

    /// <summary>The floor under a location's line: whatever falls on it shrinks away.</summary>
    public static EnvironmentController CatchFloor(Transform parent, Vector3 center, Vector3 size)
    {
        var go = new GameObject("catch area");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        go.AddComponent<BoxCollider>().size = size;
        return go.AddComponent<EnvironmentController>();
    }

    public static ParticleBurst Puff(Transform parent, Vector3 local, Color from, Color to, int count = 14, float speed = 1.5f)
    {
        var go = new GameObject("puff");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localRotation = Quat.Euler(-90, 0, 0);
        var p = go.AddComponent<ParticleBurst>();
        p.startColor = from;
        p.endColor = to;
        p.burstCount = count;
        p.minSpeed = speed * 0.5f;
        p.maxSpeed = speed;
        p.startSize = 0.12f;
        p.endSize = 0.03f;
        p.minLifetime = 0.3f;
        p.maxLifetime = 0.6f;
        p.spreadAngle = 50f;
        p.gravityModifier = 0.4f;
        p.maxParticles = 200;
        return p;
    }

    /// <summary>Puts <paramref name="go"/> and its whole tree on <paramref name="layer"/>.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++) SetLayer(go.transform.GetChild(i).gameObject, layer);
    }

    /// <summary>A rigid piece template: body and <typeparamref name="T"/> on the root, one collider, the look as a child.</summary>
    public static T Piece<T>(string name, Mesh look, Collider collider, float mass = 0.3f, Material? material = null, ProductionArt? art = null, bool castShadows = false)
        where T : Element, new()
    {
        var go = collider.gameObject;
        go.name = name;
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        var e = go.AddComponent<T>();
        e.rigidbody = body;
        var view = new GameObject("look");
        view.transform.SetParent(go.transform, false);
        view.AddComponent<MeshFilter>().sharedMesh = look;
        var renderer = view.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material ?? art?.Shared;
        // Pieces are small and many: their shadows cost a shadow-pass instance each and are not seen.
        renderer.castShadows = castShadows;
        return e;
    }

    public static BoxCollider NewBox(Vector3 size)
    {
        var go = new GameObject("piece");
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    public static SphereCollider NewSphere(float radius)
    {
        var go = new GameObject("piece");
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    /// <summary>Walk and idle as procedural clips, switched by the customer's triggers.</summary>
    public static AnimatorController Walker()
    {
        var c = new AnimatorController { name = "customer", defaultState = "Idle" };
        c.AddState("Idle");
        c.AddState("Walk", AnimationClip.Builtin("Bounce")!, 2.2f);
        c.AddAnyStateTransition("Walk").When(AnimatorConditionMode.Trigger, "Walk");
        c.AddAnyStateTransition("Idle").When(AnimatorConditionMode.Trigger, "Idle");
        return c;
    }
}
