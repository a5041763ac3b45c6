using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Keeps the camera's view as wide (or as tall) as at the design screen shape whatever the window's
/// shape: 0 keeps the width, 1 the height, values between blend.
/// </summary>
public class CameraConstantWidth : Behaviour
{
    public Vector2 defaultResolution = new(1080, 1920);
    public float widthOrHeight;
    public Camera? cam;
    public float initialSize;
    public float targetAspect;
    public float initialFov;
    public float horizontalFov = 120f;

    protected override void Start()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        initialSize = cam.orthographicSize;
        targetAspect = defaultResolution.X / defaultResolution.Y;
        initialFov = cam.fieldOfView;
        horizontalFov = CalcVerticalFov(initialFov, 1f / targetAspect);
    }

    protected override void Update()
    {
        if (cam is null) return;
        float blend = Math.Clamp(widthOrHeight, 0f, 1f);
        if (cam.orthographic)
        {
            float constantWidthSize = initialSize * (targetAspect / cam.aspect);
            cam.orthographicSize = Mathx.LerpUnclamped(constantWidthSize, initialSize, blend);
        }
        else
        {
            float constantWidthFov = CalcVerticalFov(horizontalFov, cam.aspect);
            cam.fieldOfView = Mathx.LerpUnclamped(constantWidthFov, initialFov, blend);
        }
    }

    /// <summary>The angle across the other axis for an angle of <paramref name="angle"/> degrees at <paramref name="aspect"/> (width ÷ height).</summary>
    public static float CalcVerticalFov(float angle, float aspect)
    {
        float half = angle * 0.5f * Quat.Deg2Rad;
        return 2f * MathF.Atan(MathF.Tan(half) / aspect) * Quat.Rad2Deg;
    }
}
