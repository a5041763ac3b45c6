using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Sets its canvas's scale factor from the screen size. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the canvas keeps <see cref="referenceResolution"/> units across the screen, blending between matching
/// the width (0) and the height (1) on a logarithmic scale, so a 540 × 960 window shows a 1080 × 1920
/// layout at half size.
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, between blends.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The factor for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var refRes = referenceResolution;
        float rw = MathF.Max(refRes.X, 1e-3f), rh = MathF.Max(refRes.Y, 1e-3f);
        float w = MathF.Max(screenWidth, 1f), h = MathF.Max(screenHeight, 1f);
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w / rw, h / rh),
            ScreenMatchMode.Shrink => MathF.Max(w / rw, h / rh),
            _ => MathF.Pow(2f, Mathx.LerpUnclamped(MathF.Log2(w / rw), MathF.Log2(h / rh), Mathx.Clamp01(matchWidthOrHeight))),
        };
    }
}
