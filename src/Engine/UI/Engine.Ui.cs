namespace Snackwick.Engine;

public sealed partial class Engine
{
    /// <summary>The screen UI: canvases, pointer routing, the immediate-mode pass.</summary>
    public UiSystem Ui { get; private set; } = null!;

    partial void CreateUi()
    {
        Ui = new UiSystem(this);
        AddSystem(Ui);
    }
}
