using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Keeps the game's picture clear of a banner advert: while a banner shows and the bottom panel stands
/// raised above it, the camera's picture moves up by the banner's height, so what showed just above the
/// panel (the front of the customers' queue) still shows there; the strip that leaves at the top lies
/// under the top bar. Back to normal when the banner hides. Runs after the adverts have laid out.
/// </summary>
public class BannerViewShift : Behaviour
{
    private Camera? cam;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (cam is null) return;
        float shift = -AdOverlays.BannerHeightPixels() / MathF.Max(1, cam.pixelHeight);
        if (MathF.Abs(shift - cam.lensShift.Y) > 1e-6f) cam.lensShift = new Vector2(cam.lensShift.X, shift);
    }
}
