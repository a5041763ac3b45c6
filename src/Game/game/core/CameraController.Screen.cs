using System.Numerics;
using Snackwick.Engine;

/// <summary>The camera controller's conversion of world points for the screen UI.</summary>
public partial class CameraController
{
    public Camera? mainCamera;

    /// <summary>The screen position (pixels, bottom-left origin) of a world point; the point itself without a camera.</summary>
    public Vector3 GetUIPosition(Vector3 worldPosition) =>
        mainCamera is null || mainCamera.IsDestroyed ? worldPosition : mainCamera.WorldToScreenPoint(worldPosition);
}
