using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;

/// <summary>
/// Moves a small auxiliary camera rig out of a toolkit screen while the screen is shown, so the rig
/// renders from a fixed world spot instead of following the screen's layout.
/// </summary>
public class UnparentEmojiRenderCamera : Behaviour
{
    public Vector3 offset;
    public GameObject? cam;
    public BaseUIBehaviour? uIBehaviour;

    protected override void Awake() => uIBehaviour ??= GetComponentInParent<BaseUIBehaviour>();

    protected override void OnEnable()
    {
        if (uIBehaviour is null) return;
        uIBehaviour.OnShow += Shown;
        uIBehaviour.OnHide += Hidden;
    }

    protected override void OnDisable()
    {
        if (uIBehaviour is null) return;
        uIBehaviour.OnShow -= Shown;
        uIBehaviour.OnHide -= Hidden;
    }

    private void Shown()
    {
        if (GameC.InstanceOrNull is { } game) transform.SetParent(game.transform, true);
        transform.localScale = Vector3.One;
        transform.position = offset;
        cam?.SetActive(true);
    }

    private void Hidden() => cam?.SetActive(false);
}
