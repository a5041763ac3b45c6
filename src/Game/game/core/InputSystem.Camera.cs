using Snackwick.Engine;

/// <summary>The input system's view of the main camera.</summary>
public partial class InputSystem
{
    public Camera? mainCamera;

    /// <summary>The main camera, looked up when first needed (and again once it is gone).</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera is null || mainCamera.IsDestroyed) mainCamera = Camera.main;
            return mainCamera;
        }
    }

    /// <summary>True when a main camera exists; without one the play area raises nothing.</summary>
    public bool IsCameraIncluded => MainCamera is not null;
}
