using Snackwick.Engine;
using Mossfern.UI;

// The HUD screens the holder shows and the toasts the economy raises.
public partial class MenuUI
{
    public WinUI? winUI;
    public LoseUI? loseUI;
    public LevelUI? levelUI;
    public CoinsUI? coinsUI;
    public NoMoneyUI? noMoneyUI;
    public NoMoneyUI? noSpaceUI;

    partial void ShowWin() => winUI?.Show();

    partial void ShowLose() => loseUI?.Show();
}
