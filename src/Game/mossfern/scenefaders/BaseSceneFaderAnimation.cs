using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>Base of the fader components. Stopping "routines" means every routine this component started; tweens they started go on.</summary>
public abstract class BaseSceneFaderAnimation : Behaviour, ISceneFaderAnimation
{
    public abstract void Hide(Action? callback);
    public abstract void HideImmediately();
    public abstract void Show(Action? callback);
    public abstract void ShowImmediately();
}
