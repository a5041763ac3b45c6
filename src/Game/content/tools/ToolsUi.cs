using System.Numerics;
using Snackwick.Engine;

/// <summary>Small builders for the tools' screen UI, in canvas units of the 1080 × 1920 reference.</summary>
internal static class ToolsUi
{
    internal static readonly Sprite Rounded = Sprite.RoundedRect(24f, "ToolsRounded");
    internal static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 0.97f);
    internal static readonly Color Accent = new(0.98f, 0.72f, 0.2f);
    internal static readonly Color ButtonColor = new(0.27f, 0.46f, 0.85f);

    /// <summary>A tool canvas: a root canvas, or one nested under <paramref name="parent"/> that sorts on its own.</summary>
    internal static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = UiBuilder.Canvas(name, sortingOrder);
        if (parent is null) return go;
        go.transform.SetParent(parent, worldPositionStays: false);
        // A nested canvas covers its parent, so edge-anchored buttons sit on the screen's edges.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        go.GetComponent<Canvas>()!.overrideSorting = true;
        return go;
    }

    /// <summary>An image that catches the pointer (the tools' images are mostly buttons and blockers).</summary>
    internal static Image Image(RectTransform rt, Color color, Sprite? sprite = null) => UiBuilder.Image(rt, color, sprite, raycastTarget: true);

    /// <summary>A label filling <paramref name="parent"/>.</summary>
    internal static TextLabel Label(Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null) =>
        UiBuilder.Label(UiBuilder.Stretch("Label", parent), text, size, color ?? Color.White, alignment);

    internal static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 40f)
    {
        var rt = UiBuilder.Rect(name, parent, anchor, position, size);
        Image(rt, color ?? ButtonColor, Rounded);
        var button = rt.gameObject.AddComponent<Button>();
        if (text.Length > 0) Label(rt, text, fontSize);
        return button;
    }

    internal static InputField Input(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, InputField.ContentType type)
    {
        var rt = UiBuilder.Rect(name, parent, anchor, position, size);
        Image(rt, new Color(0.95f, 0.95f, 0.97f), Rounded);
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = type;
        var hint = Label(rt, placeholder, 40f, TextAnchor.MiddleCenter, new Color(0.45f, 0.45f, 0.5f));
        field.placeholder = hint;
        var text = Label(rt, "", 44f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.12f));
        field.textComponent = text;
        return field;
    }
}
