/*
 * Makes two separate branches under the given screen, then ties them together with one X2BubleUI
 * component. The component sits on the bubble's rectangle and gets the button, the indicator
 * object and the timer text by reference, so it can drive all three. The indicator hangs from the
 * screen and not from the bubble's layer, so switching that layer off leaves it alone.
 */
using System.Numerics;
using Snackwick.Engine;
using static HudNodes;

/// <summary>The bonus bubble on a full-screen layer of the HUD, and its "x2" indicator under the top bar.</summary>
public static class BubbleContent
{
    public static X2BubleUI Build(Transform screen, HudArt art)
    {
        var layer = Fill("Bubble layer", screen);
        var bubbleRect = Node("X2 bubble", layer, V(0, 0), V(420, 900), V(190, 190));
        bubbleRect.pivot = V(0.5f, 0.5f);
        var button = Button("X2 bubble button", bubbleRect, V(0.5f, 0.5f), Vector2.Zero, V(190, 190), art.Disc, Rgb(0xFFC93C));
        ((RectTransform)button.transform).pivot = V(0.5f, 0.5f);
        Image("Ring", button.transform, V(0.5f, 0.5f), Vector2.Zero, V(160, 160), art.Disc, Rgb(0xFFE08A)).rectTransform!.pivot = V(0.5f, 0.5f);
        var label = Text("Label", button.transform, V(0.5f, 0.5f), V(0, 6), V(170, 90), "<b>x2</b>", 72, Rgb(0x7A3E00));
        label.rectTransform!.pivot = V(0.5f, 0.5f);
        var caption = Text("Caption", button.transform, V(0.5f, 0.5f), V(0, -52), V(170, 40), "WATCH", 30, Rgb(0x7A3E00));
        caption.rectTransform!.pivot = V(0.5f, 0.5f);

        var indicator = Button("X2 bonus", screen, V(0.5f, 1), V(0, -250), V(300, 84), art.Pill, Rgb(0xFFC93C));
        indicator.interactable = false;
        var timer = Text("Timer", indicator.transform, V(0.5f, 0.5f), Vector2.Zero, V(280, 70), "x2 00:10", 44, Rgb(0x7A3E00));
        timer.rectTransform!.pivot = V(0.5f, 0.5f);

        var bubble = bubbleRect.gameObject.AddComponent<X2BubleUI>();
        bubble.button = button;
        bubble.X2Bonus = indicator.gameObject;
        bubble.textTimer = timer;
        // Filled with minutes and seconds, two digits each: 0 and 10 give "x2 00:10", the same
        // shape as the timer's starting text.
        bubble.timerFormat = "x2 {0:D2}:{1:D2}";
        return bubble;
    }
}
