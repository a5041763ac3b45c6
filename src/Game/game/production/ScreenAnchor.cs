using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Keeps a screen-UI element over a point of the world (an order counter over its customer), and takes
/// the element with it when its object goes. Canvases are drawn as screen overlays, so world-space widgets
/// follow their anchor this way.
/// </summary>
public class ScreenAnchor : Behaviour
{
    public RectTransform? element;
    public Vector3 offset = new(0, 2f, 0);

    protected override void LateUpdate()
    {
        if (element is null || element.IsDestroyed) return;
        var camera = Camera.main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(transform.position + offset);
        // Behind the camera the projection mirrors; park the element out of sight instead.
        element.position = p.Z > 0 ? new Vector3(p.X, p.Y, 0) : new Vector3(-10000, -10000, 0);
    }

    protected override void OnDestroy()
    {
        if (element is not null && !element.IsDestroyed) Destroy(element.gameObject);
    }
}
