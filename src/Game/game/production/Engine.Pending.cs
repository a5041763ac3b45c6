// Stand-ins for the physics and drawing types until those branches land; deleted on merge.
using System.Numerics;

namespace Snackwick.Engine
{
    /// <summary>
    /// Plain data: setting velocity or useGravity here moves nothing by itself.
    /// </summary>
    public class Rigidbody : Component
    {
        public Vector3 velocity;
        public bool isKinematic;
        public bool useGravity = true;
        public float mass = 1;
    }

    public abstract class Collider : Component
    {
        public bool isTrigger;
        public bool enabled = true;
        /// <summary>
        /// Searched from the collider's object up through its parents on every read, so a collider
        /// on a child part finds the body above it; null when there is none.
        /// </summary>
        public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
    }

    public class BoxCollider : Collider { public Vector3 size = Vector3.One; public Vector3 center; }
    public class SphereCollider : Collider { public float radius = 0.5f; public Vector3 center; }
    public class MeshCollider : Collider { public Mesh? sharedMesh; }

    /// <summary>
    /// Everything is derived from the one collider: gameObject is the collider's own object, while
    /// rigidbody may sit on a parent of it.
    /// </summary>
    public sealed class Collision
    {
        public Collision(Collider c) => collider = c;
        public Collider collider { get; }
        public GameObject gameObject => collider.gameObject;
        public Rigidbody? rigidbody => collider.attachedRigidbody;
    }

    /// <summary>
    /// Compared by reference, so two meshes with equal names still count as different.
    /// </summary>
    public sealed class Mesh { public string name = ""; }
    public class MeshFilter : Component { public Mesh? mesh; }
    public sealed class Material { public Vector2 mainTextureOffset; public Vector2 mainTextureScale = Vector2.One; public Color color = Color.White; }
    public class MeshRenderer : Component { public Material? material; }
    public class SkinnedMeshRenderer : MeshRenderer
    {
        /// <summary>
        /// Four weights, all starting at 0; an index outside 0 to 3 throws.
        /// </summary>
        private readonly float[] weights = new float[4];
        public float GetBlendShapeWeight(int i) => weights[i];
        public void SetBlendShapeWeight(int i, float w) => weights[i] = w;
    }
    public class ParticleSystem : Component { public int Plays; public void Play() => Plays++; }
    /// <summary>
    /// Triggers are kept in call order, repeats included.
    /// </summary>
    public class Animator : Component { public readonly List<string> Triggers = new(); public void SetTrigger(string n) => Triggers.Add(n); }
    public class Camera : Component
    {
        /// <summary>
        /// Ignores p: the same point comes back for every position.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 p) => new(-1, -1, 0);
    }
    public class CanvasGroup : Component { public float alpha = 1; }
    public class Image : Component { public Color color = Color.White; }
    public class Text : Component { public string text = ""; }
}
