using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A tapping hand with a ripple that flashes as the finger lands.</summary>
public class Tutorial_TapToPlay : TutorialItem
{
    public RectTransform? hand;
    public Image? circle;
    public float moveTime = 0.4f;
    public float interval = 0.6f;

    public override void Play()
    {
        base.Play();
        if (circle is not null) circle.color = new Color(1f, 1f, 1f, 0f);
        if (gameObject.activeInHierarchy) StartRoutine(HintMotion.Repeat(this, 2f * moveTime + interval, Cycle));
    }

    private IEnumerator<Wait> Cycle()
    {
        var h = hand;
        var c = circle;
        if (h is not null)
        {
            var from = h.localScale;
            var pressed = new Vector3(0.9f);
            StartRoutine(HintMotion.Interpolate(moveTime, HintMotion.InOut, v => h.localScale = Vector3.Lerp(from, pressed, v), pingPong: true));
        }
        if (c is not null)
            StartRoutine(HintMotion.After(moveTime * 0.65f,
                HintMotion.Interpolate(moveTime * 0.35f, HintMotion.InOut, v => Tutorial_Swipe.SetAlpha(c, v), pingPong: true)));
        yield break;
    }
}
