using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>
/// Hides every level load behind the fader: covers at the first frame, plays the cover on each fade
/// request and lets the game load once covered, uncovers when the level has loaded. The canvas group's
/// raycast blocking is the input block; it is released only when the uncover animation has finished.
/// </summary>
public class SceneFaderContoller : Behaviour
{
    public BaseSceneFaderAnimation? iosFader;
    public BaseSceneFaderAnimation? androidFader;
    public ISceneFaderAnimation? fader;
    public CanvasGroup? canvasGroup;

    private GameC? game;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        fader = androidFader is null ? null : androidFader.GetComponent<ISceneFaderAnimation>();
    }

    protected override void Start()
    {
        ShowImmediately();
        game = GameC.Instance;
        if (game is null) return;
        game.OnShowFadeUI += GameC_OnLevelStartLoading;
        game.OnLevelLoaded += GameC_OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (game is null) return;
        game.OnShowFadeUI -= GameC_OnLevelStartLoading;
        game.OnLevelLoaded -= GameC_OnLevelLoaded;
    }

    public void GameC_OnLevelStartLoading() => Show();

    public void GameC_OnLevelLoaded(int levelNumber) => Hide();

    public void Show()
    {
        if (fader is null || canvasGroup is null) return;
        fader.Show(() => GameC.Instance?.InvokeOnStartLevelLoading());
        canvasGroup.blocksRaycasts = true;
    }

    public void Hide()
    {
        if (fader is null || canvasGroup is null) return;
        var group = canvasGroup;
        fader.Hide(() => group.blocksRaycasts = false);
    }

    public void ShowImmediately()
    {
        if (fader is null || canvasGroup is null) return;
        fader.ShowImmediately();
        canvasGroup.blocksRaycasts = true;
    }

    public void HideImmediately()
    {
        if (fader is null || canvasGroup is null) return;
        fader.HideImmediately();
        canvasGroup.blocksRaycasts = false;
    }
}
