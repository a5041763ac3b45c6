/*
 * Wraps the tween library for the faders: each tween method supplies a getter and a setter for one
 * property, while the Set methods write a value at once. Neither kind stops a tween already
 * running on the element.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>The tweens the faders use, made with the element as target so killing by target finds them.</summary>
internal static class FaderTweens
{
    /// <summary>
    /// The lambdas are static and take the image as an argument, so they capture nothing. The
    /// setter rereads the colour each time and replaces alpha only, keeping red, green and blue as
    /// they are at that moment.
    /// </summary>
    public static Tween Fade(Image image, float to, float duration) =>
        Tweens.To(image, static o => ((Image)o).color.a, static (o, v) => { var i = (Image)o; i.color = i.color.WithAlpha(v); }, to, duration);

    public static Tween Fade(CanvasGroup group, float to, float duration) =>
        Tweens.To(group, static o => ((CanvasGroup)o).alpha, static (o, v) => ((CanvasGroup)o).alpha = v, to, duration);

    public static Tween Fill(Image image, float to, float duration) =>
        Tweens.To(image, static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = v, to, duration);

    /// <summary>
    /// Only X is replaced, so an AnchorY tween can run on the same element at once.
    /// </summary>
    public static Tween AnchorX(RectTransform rect, float to, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).anchoredPosition.X, static (o, v) => { var r = (RectTransform)o; r.anchoredPosition = r.anchoredPosition with { X = v }; }, to, duration);

    public static Tween AnchorY(RectTransform rect, float to, float duration) =>
        Tweens.To(rect, static o => ((RectTransform)o).anchoredPosition.Y, static (o, v) => { var r = (RectTransform)o; r.anchoredPosition = r.anchoredPosition with { Y = v }; }, to, duration);

    public static void SetAlpha(Image image, float alpha) => image.color = image.color.WithAlpha(alpha);

    public static void SetAnchorX(RectTransform rect, float x) => rect.anchoredPosition = rect.anchoredPosition with { X = x };

    public static void SetAnchorY(RectTransform rect, float y) => rect.anchoredPosition = rect.anchoredPosition with { Y = y };

    /// <summary>Shuffles in place (Fisher–Yates) from the engine's random stream.</summary>
    public static void Shuffle<T>(IList<T> list) => Rng.Shuffle(list);

    public static Vector3 Uniform(float s) => new(s, s, s);
}
