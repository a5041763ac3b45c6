using Snackwick.Engine;
using Mossfern.UI;

/// <summary>
/// Holder of the HUD screens. Once the game has initialised it shows the win or the lose screen at
/// every level end; the economy raises its toasts through it.
/// </summary>
public class MenuUI : SceneSingleton<MenuUI>
{
    public GameObject? uiHolder;

    // The HUD screens it shows and the toasts of the economy (HUD and toolkit components).
    public WinUI? winUI;
    public LoseUI? loseUI;
    public LevelUI? levelUI;
    public CoinsUI? coinsUI;
    public NoMoneyUI? noMoneyUI;
    public NoMoneyUI? noSpaceUI;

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
        if (win) winUI?.Show();
        else loseUI?.Show();
    }
}
