using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// Keeps the open modals (<see cref="ModalScreen"/>) stacked in the order they opened: the first at
/// <see cref="FirstOrder"/>, each later one <see cref="Step"/> above, so the newest is drawn and hit first.
/// It also owns the Escape key (except while a foreign overlay above the band, such as the privacy notice
/// or an advert, is shown): with a modal open it closes the top one (one that is already closing is
/// passed over, so a second press goes to the modal below); with none it quits the
/// application (which saves the game).
/// <para>
/// Sorting bands of the screen UI: the game's world labels below 0; the HUD from 0 to 49 (HUD 0, coin
/// flights and tools 10, arrows 20, toasts 30, notices 40); developer overlays 100 to 199; modals from
/// <see cref="FirstOrder"/>; the scene fader at 1000, above everything.
/// </para>
/// </summary>
public sealed class ModalLayer : SceneSingleton<ModalLayer>
{
    public const int FirstOrder = 200;
    public const int Step = 10;

    private readonly List<ModalScreen> open = new();

    /// <summary>True while any modal is open.</summary>
    public bool AnyOpen => open.Count > 0;

    /// <summary>The modal on top, or null.</summary>
    public ModalScreen? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>The open modals, bottom first.</summary>
    public IReadOnlyList<ModalScreen> Open => open;

    /// <summary>
    /// True while a root canvas that is not one of these modals (nor the scene fader) draws at or above the
    /// modal band: the privacy notice and the advert views come with their own canvases there.
    /// </summary>
    public static bool ForeignOverlayShown()
    {
        foreach (var c in FindObjectsOfType<Canvas>())
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.sortingOrder < FirstOrder) continue;
            if (c.GetComponent<ModalScreen>() is not null || c.GetComponent<Mossfern.SceneFaders.SceneFaderContoller>() is not null) continue;
            return true;
        }
        return false;
    }

    /// <summary>A modal opened (it goes on top) or closed.</summary>
    public void Report(ModalScreen modal, bool isOpen)
    {
        open.Remove(modal);
        if (isOpen) open.Add(modal);
        else if (modal.Canvas is { } closed) closed.sortingOrder = modal.RestingOrder;
        open.RemoveAll(m => m.IsDestroyed);
        for (int i = 0; i < open.Count; i++)
            if (open[i].Canvas is { } c) c.sortingOrder = FirstOrder + i * Step;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // A screen of another layer above the modals (the privacy notice, a full-screen advert) owns the key.
        if (ForeignOverlayShown()) return;
        if (open.Count == 0)
        {
            Application.Quit();
            return;
        }
        // The top modal that is not already on its way out closes.
        for (int i = open.Count - 1; i >= 0; i--)
            if (!open[i].IsClosing && open[i].RequestClose()) return;
    }
}
