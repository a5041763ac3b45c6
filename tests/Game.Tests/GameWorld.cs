using Snackwick.Engine;

namespace Snackwick.Game.Tests;

/// <summary>
/// A headless engine with the main scene's controllers the economy and the HUD talk to: save system,
/// event hub, game controller, HUD holder with its two toasts. Frames are stepped by the test.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld(int screenWidth = 540, int screenHeight = 960)
    {
        Engine = new Snackwick.Engine.Engine();
        Engine.Screen.SetSize(screenWidth, screenHeight);
        var core = new GameObject("Core");
        Save = core.AddComponent<SaveLoadSystem>();
        Events = core.AddComponent<Events>();
        Game = core.AddComponent<GameC>();
        Menu = new GameObject("HUD").AddComponent<MenuUI>();
        NoMoney = Toast("NoMoney");
        NoSpace = Toast("NoSpace");
        Menu.noMoneyUI = NoMoney;
        Menu.noSpaceUI = NoSpace;
        // Start-up (first frame, then the late start that reports initialisation) is over before a test begins.
        Frames(2);
    }

    public Snackwick.Engine.Engine Engine { get; }
    public SaveLoadSystem Save { get; }
    public Events Events { get; }
    public GameC Game { get; }
    public MenuUI Menu { get; }
    public NoMoneyUI NoMoney { get; }
    public NoMoneyUI NoSpace { get; }

    public GameData Data => SLS.Data.Game;

    public int Coins
    {
        get => Data.Coins.Value;
        set => Data.Coins.Value = value;
    }

    /// <summary>Toasts shown so far (idle plus flying messages).</summary>
    public static int Shown(NoMoneyUI toast) => toast.transform.childCount;

    public void Frames(int n = 1) => Engine.StepFrames(n, 1f / 60f);

    public void Seconds(float s) => Engine.RunFor(s, 1f / 60f);

    /// <summary>Presses a button the way a player's tap does.</summary>
    public static void Tap(Button button) => button.OnPointerClick(new PointerEventData());

    public static Button NewButton(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<Button>();
    }

    public static TextLabel NewLabel(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<TextLabel>();
    }

    public static RewardedButton NewRewarded(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var content = new GameObject(name + " content", typeof(RectTransform));
        content.transform.SetParent(go.transform, false);
        var rv = go.AddComponent<RewardedButton>();
        rv.content = content.transform;
        rv.button = go.AddComponent<Button>();
        return rv;
    }

    private NoMoneyUI Toast(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(Menu.transform, false);
        var toast = go.AddComponent<NoMoneyUI>();
        toast.moveDuration = 1f;
        toast.MoneyPoolObjectTemplate = new Template(name + " message", () => new GameObject("message", typeof(RectTransform)));
        return toast;
    }

    public void Dispose() => Engine.Dispose();
}
