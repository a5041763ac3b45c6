namespace Snackwick.Engine;

/// <summary>
/// Where the layers that produce pictures meet the renderer: the UI fills <see cref="Ui"/> every frame,
/// the renderer installs its font metrics in <see cref="Text"/>, the scene's drawables register in
/// <see cref="World"/>, and post-render readers (screenshots) hook <see cref="FrameRendered"/>.
/// </summary>
public sealed class RenderHub
{
    public UiDrawList Ui { get; } = new();
    public ITextMeasurer Text { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Cameras, renderers, lights, settings and pipeline of the 3D scene.</summary>
    public RenderWorld World { get; } = new();

    /// <summary>Draw calls issued for the last frame (3D and UI), reported by the renderer.</summary>
    public int LastDrawCalls { get; set; }

    public event Action? FrameRendered;

    /// <summary>Raised after the screen UI has filled <see cref="Ui"/> for the frame, for raw overlays drawn on top.</summary>
    public event Action<UiDrawList>? UiFilled;

    internal void RaiseUiFilled()
    {
        try { UiFilled?.Invoke(Ui); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Called by the host that draws once a frame is on screen.</summary>
    public void RaiseFrameRendered() => FrameRendered?.Invoke();
}
