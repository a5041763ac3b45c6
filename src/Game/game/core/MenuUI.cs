using Snackwick.Engine;

/// <summary>
/// Holder of the HUD screens. Once the game has initialised it shows the win or the lose screen at
/// every level end. The screens themselves are declared beside them (partial class).
/// </summary>
public partial class MenuUI : SceneSingleton<MenuUI>
{
    public GameObject? uiHolder;

    private GameC? game;
    private bool listening;

    public GameObject? UIHolder => uiHolder;

    protected override void Start()
    {
        game = GameC.Instance;
        if (game is not null) game.OnInitCompleted += Init;
    }

    protected override void OnDestroy()
    {
        if (game is not null)
        {
            game.OnInitCompleted -= Init;
            if (listening) game.OnLevelEnd -= OnLevelEnd;
        }
        base.OnDestroy();
    }

    public void Init()
    {
        if (game is null || listening) return;
        game.OnLevelEnd += OnLevelEnd;
        listening = true;
    }

    public void OnLevelEnd(bool win)
    {
        if (win) ShowWin();
        else ShowLose();
    }

    /// <summary>Shows the win screen (implemented with the screens).</summary>
    partial void ShowWin();

    /// <summary>Shows the lose screen (implemented with the screens).</summary>
    partial void ShowLose();
}
