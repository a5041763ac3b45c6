using System.Numerics;

namespace Snackwick.Engine;

/// <summary>What a camera paints before the scene.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene, perspective or orthographic, looking along its transform's +Z with +Y up.
/// Screen points are pixels from the bottom-left corner of the screen with y up; their z is the
/// distance in front of the camera along its forward axis. Cameras draw in increasing <see cref="depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fov = 60f;
    private float orthoSize = 5f;

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (clamped to 1..179).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set => orthoSize = MathF.Max(value, 1e-4f);
    }

    /// <summary>
    /// Moves the picture across the screen without moving the camera (an off-centre view): (0, 0.1) shows
    /// what lay a tenth of the view's height higher, so the picture moves down by a tenth of the screen.
    /// In fractions of the view's width and height.
    /// </summary>
    public Vector2 lensShift { get; set; }

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw order among cameras: lower first.</summary>
    public float depth { get; set; }

    public int pixelWidth => Engine.Require().Screen.width;
    public int pixelHeight => Engine.Require().Screen.height;
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The camera tagged "MainCamera" with the lowest depth, else the enabled camera with the lowest depth, else null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in RenderWorld.Current.cameras)
            {
                if (c.gameObject.tag == "MainCamera" && (tagged is null || c.depth < tagged.depth)) tagged = c;
                if (any is null || c.depth < any.depth) any = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Enabled cameras in draw order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = RenderWorld.Current.cameras.ToArray();
            Array.Sort(list, (a, b) => a.depth.CompareTo(b.depth));
            return list;
        }
    }

    public static int allCamerasCount => RenderWorld.Current.cameras.Count;

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (row vectors): +X right, +Y up, +Z forward; scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    /// <summary>A world point in viewport space: 0..1 across the view, z the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float halfH = HalfHeightAt(p.Z), halfW = halfH * aspect;
        if (halfH == 0) return new Vector3(0.5f, 0.5f, p.Z);
        var shift = lensShift;
        return new Vector3(p.X / halfW * 0.5f + 0.5f - shift.X, p.Y / halfH * 0.5f + 0.5f - shift.Y, p.Z);
    }

    /// <summary>A world point in screen pixels (bottom-left origin), z the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z), halfW = halfH * aspect;
        var shift = lensShift;
        var local = new Vector3(((viewport.X + shift.X) * 2f - 1f) * halfW, ((viewport.Y + shift.Y) * 2f - 1f) * halfH, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    /// <summary>Half the view's height at distance <paramref name="z"/> along forward.</summary>
    public float HalfHeightAt(float z) =>
        orthographic ? orthoSize : z * MathF.Tan(fov * 0.5f * Quat.Deg2Rad);

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.cameras, this);
    protected override void OnDisable() => RenderWorld.Current.cameras.Remove(this);
}
