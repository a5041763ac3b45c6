using System.Numerics;

namespace Snackwick.Engine;

/// <summary>A text label at its object's world position, facing the screen, scaled with distance like the scene around it.</summary>
public sealed class TextMesh : Behaviour
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;

    /// <summary>Height of one line in world units.</summary>
    public float characterSize { get; set; } = 0.5f;

    /// <summary>Which point of the text sits on the position: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.labels, this);
    protected override void OnDisable() => RenderWorld.Current.labels.Remove(this);
}
