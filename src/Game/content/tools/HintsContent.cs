/*
 * Builds the hint objects and puts them in the controller's list, where the position is the level
 * number. Each builder creates a common 900 by 600 area, adds the component for its kind of hint,
 * and sets that component's references and timings. Four hints share one hand picture and have a
 * caption; the typed one has only its text. The order of the Add calls is therefore what assigns
 * hints to levels.
 */
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;

/// <summary>
/// The level hints: entry n is shown while level n loads and hidden by the first touch. Entry 0 stays
/// empty (levels count from 1); levels 1 to 5 each get one of the five kinds.
/// </summary>
public static class HintsContent
{
    public static Mossfern.UI.TutorialController Build(Transform canvas)
    {
        var root = UiBuilder.Stretch("LevelHints", canvas);
        var controller = root.gameObject.AddComponent<Mossfern.UI.TutorialController>();
        // Drawn once and shared, since each call to ToolIcons.Hand paints a new texture.
        var hand = ToolIcons.Hand();
        // Holds index 0. Without it every hint would appear one level too early, with "TAP TO
        // PLAY" at index 0.
        controller.tutorialItems.Add(null);
        controller.tutorialItems.Add(TapToPlay(root, hand));
        controller.tutorialItems.Add(HoldToMove(root, hand));
        controller.tutorialItems.Add(Swipe(root, hand));
        controller.tutorialItems.Add(DragToMove(root, hand));
        controller.tutorialItems.Add(TypeText(root));
        return controller;
    }

    private static RectTransform Item(RectTransform root, string name) =>
        // Its caption (at the bottom) stays clear of the rewarded buttons over the upgrade panel.
        UiBuilder.Rect(name, root, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(900, 600));

    /// <summary>
    /// The position is the centre of the hand, not its fingertip. Raycasts are off so that the
    /// picture does not catch touches meant for the game.
    /// </summary>
    private static RectTransform Hand(RectTransform parent, Sprite hand, Vector2 position)
    {
        var rt = UiBuilder.Rect("Hand", parent, new Vector2(0.5f, 0.5f), position, new Vector2(220, 220));
        ToolsUi.Image(rt, Color.White, hand).raycastTarget = false;
        return rt;
    }

    private static void Caption(RectTransform parent, string text)
    {
        var rt = UiBuilder.Rect("Caption", parent, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(900, 90));
        ToolsUi.Label(rt, text, 52f, TextAnchor.MiddleCenter, ToolsUi.Accent);
    }

    private static TutorialItem TapToPlay(RectTransform root, Sprite hand)
    {
        var rt = Item(root, "Hint_TapToPlay");
        var hint = rt.gameObject.AddComponent<Tutorial_TapToPlay>();
        var circle = UiBuilder.Rect("Ripple", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(200, 200));
        // Starts with zero alpha, so the ripple is invisible until the hint changes its colour.
        hint.circle = ToolsUi.Image(circle, new Color(1, 1, 1, 0), Sprite.Circle());
        hint.circle.raycastTarget = false;
        // The fingertip in the icon is centred at 56 of 64, which on a 220 high picture is (56 -
        // 32) / 64 * 220 = 82.5 above the middle. With the hand at 40 the tip lies at 122.5,
        // almost on the ripple's centre at 120, so move both together.
        hint.hand = Hand(rt, hand, new Vector2(0, 40));
        hint.moveTime = 0.35f;
        hint.interval = 0.5f;
        Caption(rt, "TAP TO PLAY");
        // Its caption sits just above the panel; a showing banner raises the panel, and the hint with it.
        rt.gameObject.AddComponent<BannerLift>();
        return hint;
    }

    private static TutorialItem HoldToMove(RectTransform root, Sprite hand)
    {
        var rt = Item(root, "Hint_HoldToMove");
        var hint = rt.gameObject.AddComponent<Tutorial_HoldToMove>();
        hint.hand = Hand(rt, hand, new Vector2(0, 60));
        hint.moveTime = 0.8f;
        hint.pressTime = 0.25f;
        hint.interval = 0.4f;
        Caption(rt, "HOLD TO SPEED UP");
        return hint;
    }

    private static TutorialItem Swipe(RectTransform root, Sprite hand)
    {
        var rt = Item(root, "Hint_Swipe");
        var hint = rt.gameObject.AddComponent<Tutorial_Swipe>();
        var handRt = Hand(rt, hand, new Vector2(0, 60));
        // This hint's field takes the Image and not the RectTransform, so it is fetched from the
        // object that Hand has just given one.
        hint.hand = handRt.GetComponent<Image>();
        hint.moveTime = 1.4f;
        Caption(rt, "SWIPE");
        return hint;
    }

    private static TutorialItem DragToMove(RectTransform root, Sprite hand)
    {
        var rt = Item(root, "Hint_DragToMove");
        var hint = rt.gameObject.AddComponent<Tutorial_DragToMove>();
        hint.hand = Hand(rt, hand, new Vector2(0, 80));
        // The two loop centres have no size because only their positions matter. They lie 140 to
        // either side of the hand's starting point and at the same height; moving the hand alone
        // would take it off the middle.
        hint.leftInfinityCenter = UiBuilder.Rect("LeftLoop", rt, new Vector2(0.5f, 0.5f), new Vector2(-140, 80), Vector2.Zero);
        hint.rightInfinityCenter = UiBuilder.Rect("RightLoop", rt, new Vector2(0.5f, 0.5f), new Vector2(140, 80), Vector2.Zero);
        hint.moveTime = 3f;
        Caption(rt, "DRAG TO MOVE");
        return hint;
    }

    private static TutorialItem TypeText(RectTransform root)
    {
        var rt = Item(root, "Hint_TypeText");
        var hint = rt.gameObject.AddComponent<Tutorial_TypeText>();
        hint.text = ToolsUi.Label(rt, "Hold anywhere to run the factory faster!", 56f, TextAnchor.MiddleCenter, Color.White);
        // The sentence is too long for one line at this size in the 900 wide area, so it has to
        // wrap.
        hint.text.enableWordWrapping = true;
        hint.time = 1.6f;
        hint.timeType = Tutorial_TypeText.TimeType.FullTime;
        return hint;
    }
}
