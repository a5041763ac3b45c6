/*
 * Runs the OnGUI handlers once per call to Run, records what each draws in a buffer of its own,
 * then copies the buffers to the frame's draw list from the highest depth to the lowest. The
 * drawing methods write to the current target, which exists only while a handler runs; outside
 * that they warn once and do nothing. Clicks come from replaying the frame's pointer events,
 * starting from a press that Run carries over from earlier frames.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>The immediate-mode pass of one engine: runs OnGUI handlers and gathers their commands by depth.</summary>
internal sealed class GuiPass
{
    private static readonly Color BoxColor = new(0.12f, 0.12f, 0.12f, 0.8f);
    private static readonly Color ButtonColor = new(0.28f, 0.28f, 0.28f, 0.9f);

    private readonly Engine engine;
    /// <summary>
    /// Kept between frames and handed out in running order, so the list grows to the largest number
    /// of handlers run in one frame.
    /// </summary>
    private readonly List<UiDrawList> buffers = new();
    private readonly List<(int Depth, int Order, UiDrawList Buffer)> drawn = new();
    private readonly List<GuiBehaviour> running = new(); // this frame's handlers: OnGUI may add or remove some
    private GuiBehaviour? current;
    private UiDrawList? target;
    /// <summary>
    /// Where the primary pointer went down, if it is still held after the events seen so far; null
    /// once released.
    /// </summary>
    private Vector2? heldPress;
    /// <summary>
    /// The value of heldPress as the frame began. It stays fixed while handlers run, so every
    /// button replays the events from the same start.
    /// </summary>
    private Vector2? framePressStart;
    private bool warned;

    public GuiPass(Engine engine) => this.engine = engine;

    public Color Color = Color.White;
    public Color BackgroundColor = Color.White;
    public Color ContentColor = Color.White;
    public bool Enabled = true;
    public float FontSize = 14f;

    /// <summary>
    /// Stored on the behaviour, so it lasts between frames, unlike the colours. Outside OnGUI it
    /// reads 0 and writes are ignored.
    /// </summary>
    public int Depth
    {
        get => current?.guiDepth ?? 0;
        set { if (current is not null) current.guiDepth = value; }
    }

    public void Run(List<GuiBehaviour> guis, UiDrawList list)
    {
        guis.RemoveAll(g => g.IsDestroyed);
        drawn.Clear();
        framePressStart = heldPress;
        int used = 0;
        running.Clear();
        running.AddRange(guis);
        foreach (var g in running)
        {
            if (!g.isActiveAndEnabled) continue;
            if (used == buffers.Count) buffers.Add(new UiDrawList());
            var buffer = buffers[used++];
            buffer.Clear();
            current = g;
            target = buffer;
            // Reset for each handler so that settings left by one do not leak into the next.
            Color = BackgroundColor = ContentColor = Color.White;
            Enabled = true;
            FontSize = 14f;
            Engine.Guard(g, "OnGUI", static b => ((GuiBehaviour)b).CallOnGUI());
            // The depth is read after OnGUI, so a handler that sets it moves its controls in this
            // same frame.
            drawn.Add((g.guiDepth, drawn.Count, buffer));
        }
        running.Clear();
        current = null;
        target = null;
        // Higher depths are copied first and end up underneath. Order settles ties because
        // List.Sort is not stable: depths 0, 5, 0 give 5, the first 0, then the second 0.
        drawn.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, buffer) in drawn)
            foreach (ref readonly var c in buffer.AsSpan())
            {
                ref var copy = ref list.Add(c.Shape, c.Rect, c.Color);
                // Overwrites the whole new entry, so the texture, corner radius and other settings
                // come along with the three values given to Add.
                copy = c;
            }
        // Brings heldPress up to date for the next frame. A press now and a release two frames
        // later still meet in Clicked this way.
        foreach (var e in engine.Input.FramePointerEvents)
        {
            if (!e.Primary) continue;
            if (e.Kind == PointerEventKind.Down) heldPress = e.Position;
            else if (e.Kind == PointerEventKind.Up) heldPress = null;
        }
    }

    private bool Active(string what)
    {
        if (target is not null) return true;
        if (!warned)
        {
            warned = true;
            Debug.LogWarning($"Gui.{what} called outside OnGUI; it does nothing there");
        }
        return false;
    }

    /// <summary>GUI space (top-left origin, y down) to the draw list's (bottom-left origin, y up).</summary>
    private Vector4 ToScreen(Rect r) => new(r.x, engine.Screen.height - r.y - r.height, r.width, r.height);

    public bool Button(Rect position, string text)
    {
        if (!Active("Button")) return false;
        // On a screen 600 high, a rectangle with y 10 and height 30 gets a bottom edge of 600 - 10
        // - 30 = 560.
        var sr = ToScreen(position);
        var screenRect = new Rect(sr.X, sr.Y, sr.Z, sr.W);
        bool clicked = Enabled && Clicked(screenRect);
        var input = engine.Input;
        bool hover = screenRect.Contains(input.mousePosition);
        // Relies on the press held when the frame began, so the pressed shade appears from the
        // frame after the press.
        bool pressed = Enabled && framePressStart is { } p && screenRect.Contains(p) && hover && input.GetMouseButton(0);
        float shade = pressed ? 0.65f : hover && Enabled ? 1.2f : 1f;
        var bg = ButtonColor * BackgroundColor * Color;
        bg = new Color(bg.r * shade, bg.g * shade, bg.b * shade, bg.a * (Enabled ? 1f : 0.5f));
        ref var c = ref target!.Add(UiShape.Rect, sr, bg);
        // At most half the shorter side: a button 6 pixels high gets a radius of 3 instead of 4.
        c.CornerRadius = MathF.Min(4f, MathF.Min(sr.Z, sr.W) * 0.5f);
        DrawText(screenRect, text, TextAnchor.MiddleCenter);
        return clicked;
    }

    public void Label(Rect position, string text)
    {
        if (!Active("Label")) return;
        var sr = ToScreen(position);
        DrawText(new Rect(sr.X, sr.Y, sr.Z, sr.W), text, TextAnchor.UpperLeft);
    }

    public void Box(Rect position, string text)
    {
        if (!Active("Box")) return;
        var sr = ToScreen(position);
        target!.Add(UiShape.Rect, sr, BoxColor * BackgroundColor * Color);
        if (text.Length > 0) DrawText(new Rect(sr.X, sr.Y, sr.Z, sr.W), text, TextAnchor.UpperCenter);
    }

    public void DrawTexture(Rect position, Texture2D texture)
    {
        // A null texture draws nothing. The tint is Color alone, without BackgroundColor or
        // ContentColor.
        if (!Active("DrawTexture") || texture is null) return;
        ref var c = ref target!.Add(UiShape.Texture, ToScreen(position), Color);
        c.Texture = texture;
    }

    /// <summary>A release inside the rectangle of a press that began inside it, this frame or earlier.</summary>
    private bool Clicked(Rect r)
    {
        var press = framePressStart;
        foreach (var e in engine.Input.FramePointerEvents)
        {
            if (!e.Primary) continue;
            if (e.Kind == PointerEventKind.Down) press = e.Position;
            else if (e.Kind == PointerEventKind.Up)
            {
                if (press is { } p && r.Contains(p) && r.Contains(e.Position)) return true;
                // Forgets the press so that a later release needs its own. Down and up within one
                // frame match here as well, but several clicks in one frame yield a single true.
                press = null;
            }
        }
        return false;
    }

    private void DrawText(Rect screenRect, string text, TextAnchor anchor)
    {
        if (text.Length == 0) return;
        var runs = new List<RichTextRun>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // The break goes before every line but the first, and an empty line adds no text run:
            // "a\n\nb" becomes a, break, break, b.
            if (i > 0) runs.Add(new RichTextRun(RichRunKind.LineBreak, "", null, FontSize, false, null));
            if (lines[i].Length > 0) runs.Add(new RichTextRun(RichRunKind.Text, lines[i], null, FontSize, false, null));
        }
        var layout = TextLayout.Build(runs, FontSize, 1f, screenRect.width, true, engine.RenderHub.Text);
        var color = ContentColor * Color;
        if (!Enabled) color.a *= 0.5f;
        layout.Emit(target!, UiGeometry.Screen, screenRect, anchor, color);
    }
}
