using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// "--rewarded-demo CARD": once the level shows and a video is ready for the card's placement, presses the
/// card's rewarded price pill (speed, income or cutter) through the screen, as a player would, once; for
/// looking at the rewarded flow from the button.
/// </summary>
internal sealed class RewardedDemo : Behaviour
{
    /// <summary>The cards with a rewarded pill (the scripted player's table).</summary>
    public static readonly string[] Names = ["speed", "income", "cutter"];

    private string card = "speed";
    private Vector2? pressed;
    private bool done;

    public static void Install(string? card)
    {
        if (card is null) return;
        var go = new GameObject("RewardedDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<RewardedDemo>().card = card;
    }

    protected override void Update()
    {
        var input = Snackwick.Engine.Engine.Current?.Input;
        if (input is null || done) return;
        if (pressed is { } at)
        {
            input.PointerUp(at);
            done = true;
            return;
        }
        if (EconomicController.InstanceOrNull is not { } economy) return;
        var (_, pill, placement) = Autoplay.AutoPlayer.RewardedCards(economy).First(c => c.Card == card);
        if (Autoplay.AutoPlayer.ReadyPill(pill, placement) is not { transform: RectTransform rt }) return;
        var r = rt.GetScreenRect();
        var p = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        input.PointerDown(p);
        pressed = p;
    }
}
