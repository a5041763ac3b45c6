using System.Numerics;
using Snackwick.Engine;

/// <summary>Small builders for the tools' screen UI, in canvas units of the 1080 × 1920 reference.</summary>
internal static class ToolsUi
{
    internal static readonly Sprite Rounded = Sprite.RoundedRect(24f, "ToolsRounded");
    internal static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 0.97f);
    internal static readonly Color Accent = new(0.98f, 0.72f, 0.2f);
    internal static readonly Color ButtonColor = new(0.27f, 0.46f, 0.85f);

    internal static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (parent is not null) canvas.overrideSorting = true;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (fractions of the parent) with its pivot there too.</summary>
    internal static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element covering its parent.</summary>
    internal static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    internal static Image Image(RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    internal static TextLabel Label(Transform parent, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Stretch("Label", parent);
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color ?? Color.White;
        label.raycastTarget = false;
        return label;
    }

    internal static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 40f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        Image(rt, color ?? ButtonColor, Rounded);
        var button = rt.gameObject.AddComponent<Button>();
        if (text.Length > 0) Label(rt, text, fontSize);
        return button;
    }

    internal static InputField Input(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, InputField.ContentType type)
    {
        var rt = Rect(name, parent, anchor, position, size);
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
