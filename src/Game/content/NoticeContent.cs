using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A short line over the top of the play screen that informs without stopping play (it takes no taps):
/// for example that progress will not be kept. It stays for a while, then fades out.
/// </summary>
public static class NoticeContent
{
    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time; the scene object is returned.</summary>
    public static GameObject Show(string text, float seconds = 12f)
    {
        var canvas = UiBuilder.Canvas("Notice", sortingOrder: 40);
        Snackwick.Engine.Object.DontDestroyOnLoad(canvas);
        var box = UiBuilder.Rect("Box", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(900, 96));
        UiBuilder.Image(box, new Color(0.75f, 0.18f, 0.2f, 0.92f), Sprite.RoundedRect(40));
        var label = UiBuilder.Label(UiBuilder.Stretch("Text", box), text, 38, Color.White);
        label.enableAutoSizing = true;
        label.fontSizeMax = 38;
        label.fontSizeMin = 16;
        var group = box.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        box.gameObject.AddComponent<NoticeFade>().seconds = seconds;
        return canvas;
    }
}

/// <summary>Holds a notice for its time, then fades it out over half a second and removes it.</summary>
public sealed class NoticeFade : Behaviour
{
    public float seconds = 12f;
    private float shown;

    protected override void Update()
    {
        shown += Time.unscaledDeltaTime;
        if (GetComponent<CanvasGroup>() is { } g) g.alpha = Math.Clamp((seconds + 0.5f - shown) / 0.5f, 0f, 1f);
        if (shown >= seconds + 0.5f) Destroy(transform.root.gameObject);
    }
}
