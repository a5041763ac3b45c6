namespace Snackwick.Engine;

/// <summary>
/// A behaviour that draws with the immediate-mode pass: <see cref="OnGUI"/> runs once a frame, after the
/// frame's handlers and before rendering, while the behaviour is enabled on an active object, and calls
/// <see cref="Gui"/> functions. What it draws lies over every canvas, ordered by <see cref="Gui.depth"/>.
/// </summary>
public abstract class GuiBehaviour : Behaviour
{
    internal int guiDepth;

    /// <summary>Kept for code that switches it; this pass has no separate layout phase, so it does not change what is drawn.</summary>
    public bool useGUILayout { get; set; } = true;

    /// <summary>Draws this frame's controls; a <see cref="Gui.Button"/> returns true in the frame of its click.</summary>
    protected virtual void OnGUI() { }

    internal void CallOnGUI() => OnGUI();

    internal override void OnAttached()
    {
        base.OnAttached();
        Engine.Require().Ui.AddGui(this);
    }

    internal override void TearDown()
    {
        base.TearDown();
        Engine.Current?.Ui.RemoveGui(this);
    }
}
