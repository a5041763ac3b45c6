using Snackwick.Engine;

/// <summary>
/// Chooses, every frame, what the camera's constant-width helper keeps: on screens narrower than the
/// 9:16 design (taller phones) the view's width, so the whole line stays across the screen; on wider ones
/// (3:4 tablets, landscape windows) its height, so the line from the spawner to the queue stays in view
/// above the upgrade panel, which takes the same share of the height there (the screen UI fits the
/// reference's height on such screens). Keeping the width there would cut the view's height down to a band.
/// </summary>
public sealed class CameraShapeRule : Behaviour
{
    private CameraConstantWidth? helper;
    private Camera? cam;

    protected override void Update()
    {
        helper ??= GetComponent<CameraConstantWidth>();
        cam ??= GetComponent<Camera>();
        if (helper is null || cam is null || helper.targetAspect <= 0f) return;
        helper.widthOrHeight = cam.aspect > helper.targetAspect + 1e-4f ? 1f : 0f;
    }
}
