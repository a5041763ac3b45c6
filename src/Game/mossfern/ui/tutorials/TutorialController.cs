using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// Shows the hint registered for a level when that level starts loading, and hides it at the first touch.
/// Entries are indexed by the 1-based level number, so entry 0 is never shown; empty entries mean no hint.
/// </summary>
public class TutorialController : Behaviour
{
    public List<TutorialItem?> tutorialItems = new();
    public int currentTutorialNumber;

    private GameC? game;
    private InputSystem? input;

    protected override void Start()
    {
        game = GameC.Instance;
        input = InputSystem.Instance;
        if (game is not null) game.OnLevelStartLoading += ShowTutorial;
        if (input is not null) input.OnTouch += HideTutorial;
        foreach (var item in tutorialItems)
            if (!IsNullOrDestroyed(item)) item!.Stop();
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelStartLoading -= ShowTutorial;
        if (input is not null) input.OnTouch -= HideTutorial;
    }

    public void ShowTutorial(int levelNumber)
    {
        if (levelNumber < 0 || levelNumber >= tutorialItems.Count) return;
        currentTutorialNumber = levelNumber;
        var item = tutorialItems[levelNumber];
        if (!IsNullOrDestroyed(item)) item!.Play();
    }

    public void HideTutorial()
    {
        if (tutorialItems.Count == 0 || currentTutorialNumber >= tutorialItems.Count) return;
        var item = tutorialItems[currentTutorialNumber];
        if (!IsNullOrDestroyed(item)) item!.Stop();
    }
}
