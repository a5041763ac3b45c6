namespace Snackwick.Engine;

/// <summary>
/// Group settings for a UI subtree: <see cref="alpha"/> multiplies the opacity of everything below, and
/// groups down the tree multiply together; a group that is not <see cref="interactable"/> makes the
/// selectables below inert; one that does not <see cref="blocksRaycasts"/> lets the pointer pass through
/// its graphics to whatever lies beneath (other UI, then the play area). <see cref="ignoreParentGroups"/>
/// starts afresh from this group. A disabled group has no effect.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }
}
