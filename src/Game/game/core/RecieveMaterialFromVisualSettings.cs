/*
 * Listens from start to destruction for the theme changer's apply event and puts the material it
 * passes on the prop's renderer.
 */
using Snackwick.Engine;

/// <summary>A prop that takes the current theme's shared prop material.</summary>
public class RecieveMaterialFromVisualSettings : Behaviour
{
    public MeshRenderer? meshRenderer;

    /// <summary>
    /// Kept so OnDestroy unsubscribes from the same instance Start subscribed to; null if there was
    /// none.
    /// </summary>
    private VisualSettingChanger? changer;

    protected override void Start()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        changer = VisualSettingChanger.Instance;
        if (changer is not null) changer.OnSettingsApply += SetMaterial;
    }

    protected override void OnDestroy()
    {
        if (changer is not null) changer.OnSettingsApply -= SetMaterial;
    }

    public void SetMaterial(Material material)
    {
        // A missing or already destroyed renderer is skipped.
        if (meshRenderer is not null && !meshRenderer.IsDestroyed) meshRenderer.sharedMaterial = material;
    }
}
