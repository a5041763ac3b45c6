using System.Numerics;
using Snackwick.Engine;

/// <summary>Small helpers that make screen-UI objects for the content builders (canvas units: 1080 × 1920 reference).</summary>
public static class UiBuilder
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A root canvas scaled from the reference resolution (see <see cref="Scale"/>).</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        Scale(go);
        return go;
    }

    /// <summary>
    /// The one scaling rule of every screen canvas: the whole 1080 × 1920 reference fits the window, whatever
    /// its shape (the smaller of the two ratios), so a portrait phone matches the width, a squarer or
    /// landscape window the height, and what is anchored to an edge stays on screen and apart.
    /// </summary>
    public static CanvasScaler Scale(GameObject canvas)
    {
        var scaler = canvas.GetComponent<CanvasScaler>() ?? canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return scaler;
    }

    /// <summary>A UI object stretched over its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>A UI object anchored at <paramref name="anchor"/> (pivot there too) of <paramref name="size"/> canvas units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size, anchor);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static TextLabel Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.enableWordWrapping = false;
        return label;
    }

    /// <summary>Adds a row or column layout whose children share the whole rectangle; returns the rectangle.</summary>
    public static RectTransform Fill<T>(RectTransform rt) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = rt.gameObject.AddComponent<T>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        return rt;
    }

    /// <summary>A centred "Loading" caption in its own canvas group (the faders fade the group).</summary>
    public static (CanvasGroup Group, TextLabel Label) LoadingCaption(Transform parent, Color color, float y = 0f)
    {
        var rt = Rect("Loading", parent, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(800, 140));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var label = Label(rt, "Loading", 84, color);
        return (group, label);
    }
}
