/*
 * Keeps a tree of transforms and computes world matrices and rotations only when they are read. A
 * local setter stores its value, raises Changed and flags the subtree as stale; the next world
 * read goes through Refresh, which brings the parent up to date first. World setters convert their
 * value into the parent's space and then use the local setters. SetParent keeps parentRef, the
 * parent's child list and the scene's roots in step.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily after any change up the tree. Axes: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new(0);
    private Transform? parentRef;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    /// <summary>
    /// True while world and worldRot are stale. The descendants of a dirty transform are dirty too,
    /// because refreshing one refreshes its ancestors first; the marking code relies on this to
    /// stop early.
    /// </summary>
    private bool dirty = true;

    /// <summary>Raised after this transform's local values change (not for ancestor changes, nor for the physics' pose write-back).</summary>
    internal event Action? Changed;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Direct child by name, or a path "a/b" below this transform.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            // The first child with a matching name is taken, without backtracking: if two children
            // are called "a" and only the second holds "b", "a/b" gives null.
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? gameObject.sceneRef?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null) { gameObject.sceneRef?.SetRootIndex(gameObject, index); return; }
        var list = parentRef.children;
        list.Remove(this);
        // The list is already one shorter here, so in a list of four int.MaxValue clamps to 3 and
        // lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Counts a transform as its own child, which is how SetParent also refuses to parent an object
    /// to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent '{name}' under its own descendant '{newParent.name}'");
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Read before any link changes, since these getters go through the current parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        var engine = Engine.Require();
        // A parented object has its own sceneRef cleared below, so the scene is read from the root
        // while the old links still stand.
        var oldScene = root.gameObject.sceneRef;
        if (parentRef is null) engine.Scenes.DetachRoot(go);
        else parentRef.children.Remove(this);
        parentRef = newParent;
        if (newParent is null) engine.Scenes.AttachRoot(go, oldScene);
        else
        {
            newParent.children.Add(this);
            go.sceneRef = null;
        }
        // Raises Changed even if the local values stay as they were; the three setters below raise
        // it again.
        MarkDirty();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing out the parent's scale keeps the product the same: world scale 2 under a
            // parent scale of 4 becomes local 0.5.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        go.RefreshActive(newParent is null || newParent.gameObject.activeInHierarchyFlag);
        engine.NoteReparented(this);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is used as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    /// <summary>
    /// Sets the local position and rotation for the physics' pose write-back, without raising
    /// <see cref="Changed"/>: its only listeners are the physics' own bodies and colliders, which ignore
    /// what the write-back does.
    /// </summary>
    internal void SetLocalPoseFromPhysics(Vector3 p, Quaternion q)
    {
        localPos = p;
        localRot = Quaternion.Normalize(q);
        if (!dirty) MarkTreeDirty();
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parentRef is null) localPosition = value;
            else
            {
                // Undoes the parent's matrix: under an unrotated parent at x = 10 with scale 2,
                // world x = 14 becomes local x = 2.
                Matrix4x4.Invert(parentRef.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // Cancels the parent's rotation on the left, the reverse of the product in Refresh.
        set => localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the tree (rotation ignored).</summary>
    public Vector3 lossyScale => parentRef is null ? localScl : parentRef.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * M).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // The right-hand factor acts first, so q on the left turns about the world axes and q on
        // the right about the object's own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Moves by a vector, in local axes by default.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var d = worldTarget - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left as it is.
        if (d.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    private void MarkDirty()
    {
        // Comes before the early return, so listeners also hear of a second change made before the
        // next world read.
        Changed?.Invoke();
        if (dirty) return;
        MarkTreeDirty();
    }

    private void MarkTreeDirty()
    {
        dirty = true;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].dirty) children[i].MarkTreeDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // Row vectors meet the leftmost factor first: with scale 2, no rotation and position x =
        // 5, local x = 1 goes to 7.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentRef is null) { world = local; worldRot = localRot; }
        else
        {
            world = local * parentRef.localToWorldMatrix;
            // Rotation is carried apart from the matrix, where scale is mixed in; normalizing
            // keeps rounding errors from building up down the tree.
            worldRot = Quaternion.Normalize(parentRef.rotation * localRot);
        }
        dirty = false;
    }

    /// <summary>
    /// Marks the subtree without raising Changed, even if this transform is already dirty.
    /// </summary>
    internal void ForceDirty() => MarkTreeDirty();
}
