using Snackwick.Engine;

namespace Snackwick.Game.Tests.Tools;

/// <summary>A fresh headless engine stepped by hand; every timing in these tests is exact.</summary>
internal sealed class ToolsFixture : IDisposable
{
    public readonly Engine.Engine Engine = new(new EngineOptions { PersistPreferences = false });

    public void Frame(float dt = 0.01f) => Engine.Step(dt);

    /// <summary>Steps frames of <paramref name="dt"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 0.01f) => Engine.StepFrames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps frames, calling <paramref name="each"/> after every one.</summary>
    public void Run(float seconds, Action each, float dt = 0.01f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) { Engine.Step(dt); each(); }
    }

    public void Do(Action action) => Engine.Run(action);

    public bool Logged(string fragment) => Engine.Log.Capture.Contains(fragment);

    public int CountLogged(string fragment) => Engine.Log.Capture.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Engine.Dispose();
}
