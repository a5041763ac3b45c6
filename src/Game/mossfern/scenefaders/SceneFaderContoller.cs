using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>
/// Hides every level load behind the fader: covers at the first frame, plays the cover on each fade
/// request and lets the game load once covered, uncovers when the level has loaded. The canvas group's
/// raycast blocking is the input block; it is released only when the uncover animation has finished.
/// A cover asked for while the screen is already fully covered (the first load: the screen starts
/// covered) does not play the animation again, which would change nothing on screen; its callback runs
/// on the next frame instead, so the calls keep their order.
/// </summary>
public class SceneFaderContoller : Behaviour
{
    public BaseSceneFaderAnimation? iosFader;
    public BaseSceneFaderAnimation? androidFader;
    public ISceneFaderAnimation? fader;
    public CanvasGroup? canvasGroup;

    private GameC? game;
    private bool covered;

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

    /// <summary>Whether the screen is fully covered and no uncover has started since.</summary>
    public bool IsCovered => covered;

    public void Show()
    {
        if (fader is null || canvasGroup is null) return;
        canvasGroup.blocksRaycasts = true;
        if (covered)
        {
            StartRoutine(CoveredAlready());
            return;
        }
        fader.Show(() =>
        {
            covered = true;
            GameC.Instance?.InvokeOnStartLevelLoading();
        });
    }

    private IEnumerator<Wait> CoveredAlready()
    {
        yield return Wait.NextFrame;
        GameC.Instance?.InvokeOnStartLevelLoading();
    }

    public void Hide()
    {
        if (fader is null || canvasGroup is null) return;
        var group = canvasGroup;
        covered = false;
        fader.Hide(() => group.blocksRaycasts = false);
    }

    public void ShowImmediately()
    {
        if (fader is null || canvasGroup is null) return;
        fader.ShowImmediately();
        covered = true;
        canvasGroup.blocksRaycasts = true;
    }

    public void HideImmediately()
    {
        if (fader is null || canvasGroup is null) return;
        fader.HideImmediately();
        covered = false;
        canvasGroup.blocksRaycasts = false;
    }
}
