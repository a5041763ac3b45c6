using System.Numerics;

namespace Snackwick.Engine;

/// <summary>What one screen-UI draw command paints.</summary>
public enum UiShape
{
    /// <summary>A filled rectangle, optionally with rounded corners (<see cref="UiDrawCommand.CornerRadius"/>).</summary>
    Rect,
    /// <summary>A filled ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>A texture region stretched over the rectangle, tinted.</summary>
    Texture,
    /// <summary>One line of text starting at the rectangle's left edge, baseline-free: the rectangle is the line box.</summary>
    Text,
    /// <summary>A rectangle outline of <see cref="UiDrawCommand.Thickness"/> pixels.</summary>
    Outline,
}

/// <summary>How an image is partially filled.</summary>
public enum UiFill { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One primitive of the screen UI, in screen pixels with the origin at the bottom-left corner and y up
/// (the same space as pointer input). Commands are drawn in list order, later ones on top.
/// </summary>
public struct UiDrawCommand
{
    public UiShape Shape;
    /// <summary>Axis-aligned rectangle before rotation: x, y of the bottom-left corner, width, height.</summary>
    public Vector4 Rect;
    public Color Color;
    public float CornerRadius;
    public float Thickness;
    /// <summary>Rotation in degrees, counter-clockwise, about <see cref="Pivot"/> (fractions of the rectangle).</summary>
    public float Rotation;
    public Vector2 Pivot;
    public Texture2D? Texture;
    /// <summary>Texture region in 0..1 UV (x, y, w, h), top-left origin like the pixels; default is the whole texture.</summary>
    public Vector4 Uv;
    public UiFill Fill;
    /// <summary>0..1 share drawn for filled shapes.</summary>
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public string? Text;
    /// <summary>The text as characters, where <see cref="Text"/> is null (a label fed characters, such as a
    /// counter): valid while this list is drawn, until the UI fills it again.</summary>
    public ReadOnlyMemory<char> Chars;
    public float FontSize;
    /// <summary>Clip rectangle (x, y, w, h) in the same space; zero width means no clip.</summary>
    public Vector4 Clip;
}

/// <summary>The UI's primitives for one frame; the UI layer fills it, the renderer draws and it is cleared next frame.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref UiDrawCommand this[int index] => ref items[index];

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add(UiShape shape, Vector4 rect, Color color)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Shape = shape;
        c.Rect = rect;
        c.Color = color;
        c.Pivot = new Vector2(0.5f, 0.5f);
        c.Uv = new Vector4(0, 0, 1, 1);
        c.FillAmount = 1f;
        return ref c;
    }

    public ReadOnlySpan<UiDrawCommand> AsSpan() => items.AsSpan(0, Count);
}
