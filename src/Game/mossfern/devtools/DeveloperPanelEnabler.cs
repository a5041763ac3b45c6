using Mossfern.UI;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The hidden spot on the open settings panel: holding it for <see cref="timeToOpen"/> seconds of real time
/// shows the access prompt while the finger is still down; releasing earlier cancels.
/// </summary>
public class DeveloperPanelEnabler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float timeToOpen = 5f;

    public BaseSettingsUI? settingsUI;
    public RoutineHandle waitAndShowRoutine;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!DeveloperPanel.Exists || IsNullOrDestroyed(settingsUI) || !settingsUI!.IsOpened) return;
        waitAndShowRoutine.Stop();
        waitAndShowRoutine = StartRoutine(WaitAndShow());
    }

    public void OnPointerUp(PointerEventData eventData) => waitAndShowRoutine.Stop();

    private static IEnumerator<Wait> WaitAndShow()
    {
        yield return Wait.RealSeconds(timeToOpen);
        DeveloperPanel.InstanceOrNull?.TogglePanel();
    }
}
