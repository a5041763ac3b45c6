using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// What a freshly built piece looks like, taken once when its copy enters a pool, so a reused copy can be
/// put back to it: every node's local placement and activation, meshes and blend weights, colliders'
/// switches and bodies' settings. The root's own position and activation are the pool's to set.
/// </summary>
internal sealed class FreshState
{
    private readonly Transform[] nodes;
    private readonly Vector3[] positions, scales;
    private readonly Quaternion[] rotations;
    private readonly bool[] active;
    private readonly (MeshFilter Filter, Mesh? Mesh)[] meshes;
    private readonly (SkinnedMeshRenderer Skin, Mesh? Mesh, float[] Weights)[] skins;
    private readonly (Collider Collider, bool Enabled)[] colliders;
    private readonly (Rigidbody Body, bool Kinematic, bool Gravity, RigidbodyConstraints Constraints)[] bodies;

    private FreshState(GameObject root)
    {
        var list = new List<Transform>();
        Collect(root.transform, list);
        nodes = list.ToArray();
        positions = new Vector3[nodes.Length];
        scales = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        active = new bool[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            positions[i] = nodes[i].localPosition;
            rotations[i] = nodes[i].localRotation;
            scales[i] = nodes[i].localScale;
            active[i] = nodes[i].gameObject.activeSelf;
        }
        meshes = root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => (f, f.sharedMesh)).ToArray();
        skins = root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(s => (s, s.sharedMesh, Weights(s))).ToArray();
        colliders = root.GetComponentsInChildren<Collider>(includeInactive: true).Select(c => (c, c.enabled)).ToArray();
        bodies = root.GetComponentsInChildren<Rigidbody>(includeInactive: true).Select(b => (b, b.isKinematic, b.useGravity, b.constraints)).ToArray();
    }

    public static FreshState Take(GameObject root) => new(root);

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    private static float[] Weights(SkinnedMeshRenderer s)
    {
        int n = s.sharedMesh?.blendShapeCount ?? 0;
        var w = new float[n];
        for (int i = 0; i < n; i++) w[i] = s.GetBlendShapeWeight(i);
        return w;
    }

    public void StopTweens()
    {
        for (int i = 0; i < nodes.Length; i++)
            if (!nodes[i].IsDestroyed) nodes[i].KillTweens();
    }

    /// <summary>Puts the tree back as it was built; called while the copy is still switched off.</summary>
    public void Restore()
    {
        StopTweens();
        for (int i = 0; i < nodes.Length; i++)
        {
            var t = nodes[i];
            if (t.IsDestroyed) continue;
            // The root's pose is the pool's: it was just placed where the copy is handed out.
            if (i > 0)
            {
                t.localPosition = positions[i];
                t.localRotation = rotations[i];
            }
            t.localScale = scales[i];
            if (i > 0 && t.gameObject.activeSelf != active[i]) t.gameObject.SetActive(active[i]);
        }
        foreach (var (filter, mesh) in meshes)
            if (!filter.IsDestroyed && filter.sharedMesh != mesh) filter.sharedMesh = mesh;
        foreach (var (skin, mesh, weights) in skins)
        {
            if (skin.IsDestroyed) continue;
            if (skin.sharedMesh != mesh) skin.sharedMesh = mesh;
            for (int i = 0; i < weights.Length; i++) skin.SetBlendShapeWeight(i, weights[i]);
        }
        foreach (var (collider, enabled) in colliders)
            if (!collider.IsDestroyed && collider.enabled != enabled) collider.enabled = enabled;
        foreach (var (body, kinematic, gravity, constraints) in bodies)
        {
            if (body.IsDestroyed) continue;
            body.isKinematic = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = kinematic;
            body.useGravity = gravity;
            body.constraints = constraints;
        }
    }
}
