/*
 * Builds two modal screens from shared steps and returns the component that runs each one. Frame
 * makes a root, a content object and a card; Wire and Modal then connect the screen's component to
 * them, and the rest fills the card. The component lives on the root while only the content is
 * switched off, so a hidden screen keeps an active object to run on. Wire has to follow Frame,
 * because it looks up the CanvasGroup that Frame puts on the root.
 */
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;
using static HudNodes;

/// <summary>
/// The end-of-level screens over the HUD: a win screen that pays a level score with a ×3 offer, and a
/// lose screen that offers a revive against a countdown. Both start hidden.
/// </summary>
internal static class EndScreens
{
    public static GetX3RewardWinUI Win(Transform screen, HudArt art, Transform? celebrationAnchor)
    {
        var (root, content, card) = Frame(screen, "Win screen", art, "Level complete!");
        var win = root.gameObject.AddComponent<GetX3RewardWinUI>();
        Wire(win, content, root);
        // The lambda looks up the method's work only when the modal is closed, so it can be
        // registered before the buttons below exist.
        Modal(root, content, () => win.NoThanksButtonClicked());

        var scoreNode = Node("Score", card, V(0.5f, 1), V(0, -150), V(600, 260));
        var score = scoreNode.gameObject.AddComponent<UILevelScoreBonus>();
        var coin = Image("Coin", scoreNode, V(0.5f, 1), V(-170, -20), V(96, 96), art.Coin, Color.White);
        score.scoreImage = coin.transform;
        score.scoreText = Fit(Text("Score", scoreNode, V(0.5f, 1), V(40, -30), V(300, 80), "0", 64, HudArt.TextInk, TextAnchor.MiddleLeft));
        score.bonusText = Text("Bonus", scoreNode, V(0.5f, 1), V(0, -120), V(500, 60), "×0", 44, Rgb(0x9B5DE5));
        score.totalText = Fit(Text("Total", scoreNode, V(0.5f, 1), V(0, -190), V(500, 70), "0", 56, Rgb(0x2FB36B)));
        // Coins are whole: no decimals on the count-up.
        score.scoreTextFormat = "F0";
        // As a .NET number format, × is copied as it stands and 0 is the digit place, so the bonus
        // of 3 set below reads "×3".
        score.bonusTextFormat = "×0";
        score.SetBonus(3f);
        win.score = score;
        win.scoreAnimationDelay = 0.6f;

        win.rewardButton = LabeledButton(card, art, "Get ×3", V(0, 170), Rgb(0x22C55E), art.Video);
        // Takes the same place as the reward button, so the two overlap if both are active. Which
        // one shows is left to the screen's component.
        win.continueButton = LabeledButton(card, art, "Continue", V(0, 170), Rgb(0x3D8BFD), null);
        // The pill has zero alpha, so only the text is seen; it needs the dark ink because the
        // default white would vanish on the cream card.
        win.noThanksButton = LabeledButton(card, art, "No, thanks", V(0, 60), new Color(0, 0, 0, 0), null, HudArt.TextInk);
        win.panels.Add(new UIElementAppearData(card) { appearElementDelay = 0.05f, appearElementTime = 0.45f });

        // Without an anchor the win screen is still complete; it just gets no confetti in its
        // effects.
        if (celebrationAnchor is not null)
        {
            var confetti = new GameObject("Win confetti");
            confetti.transform.SetParent(celebrationAnchor, worldPositionStays: false);
            confetti.transform.localPosition = new Vector3(0, 2f, 12f);
            var burst = confetti.AddComponent<ParticleBurst>();
            burst.startColor = Rgb(0xFFD23F);
            burst.endColor = Rgb(0xEE4266, 0f);
            burst.burstCount = 120;
            burst.spreadAngle = 60f;
            // Keeps the burst moving even when game time is slowed or stopped behind the screen.
            burst.useUnscaledTime = true;
            win.effects.Add(burst);
        }
        return win;
    }

    public static ReviveLoseUI Lose(Transform screen, HudArt art)
    {
        var (root, content, card) = Frame(screen, "Lose screen", art, "Revive?");
        var lose = root.gameObject.AddComponent<ReviveLoseUI>();
        Wire(lose, content, root);
        // Escape declines the revive, or after a paid revive goes back to play.
        Modal(root, content, () =>
        {
            // Read at the moment of closing, not while building: the button is assigned further
            // down, and its active state tells which of the two choices is on offer. If the
            // content is hidden the button is not active in the hierarchy, and the call counts as
            // a refusal.
            if (lose.restartButton is { } back && back.gameObject.activeInHierarchy) lose.OnRestartButtonClicked();
            else lose.OnNoThanksButtonClicked();
        });

        var timerNode = Node("Revive timer", card, V(0.5f, 1), V(0, -150), V(260, 260));
        Image(timerNode, art.Disc, new Color(0, 0, 0, 0.12f));
        var bar = Image(Fill("Bar", timerNode), art.Disc, Rgb(0xF08C2E));
        bar.type = Snackwick.Engine.Image.Type.Filled;
        bar.fillMethod = Snackwick.Engine.Image.FillMethod.Radial360;
        bar.fillOrigin = (int)Snackwick.Engine.Image.Origin360.Top;
        // Covers the middle of the bar in the card's own cream, so the filled disc reads as a
        // ring. It must come after the bar and before the seconds to lie between them.
        var inner = Fill("Inner", timerNode, 26);
        Image(inner, art.Disc, HudContent.Cream);
        var timer = timerNode.gameObject.AddComponent<ReviveTimerUI>();
        timer.timerBar = bar;
        timer.timerText = Text("Seconds", timerNode, V(0.5f, 0.5f), V(0, 0), V(200, 140), "10", 96, HudArt.TextInk);
        lose.reviveTimerUI = timer;

        lose.rewardButton = LabeledButton(card, art, "Revive", V(0, 170), Rgb(0x22C55E), art.Video);
        lose.restartButton = LabeledButton(card, art, "Continue", V(0, 170), Rgb(0x3D8BFD), null);
        lose.noThanksButton = LabeledButton(card, art, "No, thanks", V(0, 60), new Color(0, 0, 0, 0), null, HudArt.TextInk);
        lose.panels.Add(new UIElementAppearData(card) { appearElementDelay = 0.05f, appearElementTime = 0.45f });
        return lose;
    }

    private static (RectTransform Root, GameObject Content, RectTransform Card) Frame(Transform screen, string name, HudArt art, string title)
    {
        var root = Fill(name, screen);
        root.gameObject.AddComponent<CanvasGroup>();
        var content = Fill("Content", root);
        // No sprite, just a dark tint over the game; it takes raycasts so that taps beside the
        // card do not reach what lies beneath.
        Image(content, null, new Color(0.05f, 0.04f, 0.10f, 0.62f), raycast: true);
        var card = Node("Card", content, V(0.5f, 0.5f), V(0, 40), V(820, 860));
        Image(card, Sprite.RoundedRect(56f), HudContent.Cream);
        Text("Title", card, V(0.5f, 1), V(0, -40), V(760, 90), title, 68, HudArt.TextInk);
        return (root, content.gameObject, card);
    }

    /// <summary>The screen is a modal: above the whole game while its content shows (it darkens the game itself).</summary>
    private static void Modal(RectTransform root, GameObject content, Action close)
    {
        var modal = root.gameObject.AddComponent<ModalScreen>();
        modal.content = content;
        modal.close = close;
        // The content already carries its own dark tint, so a second one from the modal would
        // darken the game twice.
        modal.dimAlpha = 0f;
    }

    private static void Wire(BaseUIBehaviour s, GameObject content, RectTransform root)
    {
        s.content = content;
        s.hideOnInit = true;
        // Only screens derived from BaseCanvasGroupUI have this field; for others the group stays
        // on the root unassigned.
        if (s is BaseCanvasGroupUI g) g.canvasGroup = root.GetComponent<CanvasGroup>();
        // Hidden from the first frame, before the start-up report initialises the screen.
        content.SetActive(false);
    }

    private static Button LabeledButton(RectTransform card, HudArt art, string text, Vector2 fromBottom, Color color, Sprite? icon, Color? ink = null)
    {
        var b = Button(text, card, V(0.5f, 0), fromBottom, V(480, 104), art.Pill, color);
        var rt = (RectTransform)b.transform;
        // With the pivot on the bottom edge, the offset measures from the card's bottom to the
        // button's bottom. At height 104, the button at 60 ends at 164 and the one at 170 starts 6
        // units above it.
        rt.pivot = V(0.5f, 0);
        rt.anchoredPosition = fromBottom;
        // Moves the text right to make room for the icon at the left end.
        float shift = icon is null ? 0 : 34;
        if (icon is not null) Image("Icon", b.transform, V(0, 0.5f), V(40, 0), V(70, 56), icon, Color.White);
        Text("Text", b.transform, V(0.5f, 0.5f), V(shift, 0), V(420, 90), text, 50, ink ?? Color.White);
        return b;
    }
}
