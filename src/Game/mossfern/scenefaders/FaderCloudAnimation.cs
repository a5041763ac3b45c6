/*
 * Slides two groups of parts between recorded covering positions and an anchored x of 0. Awake
 * records the positions, and the animated and immediate methods both read them from there. Show
 * and Hide start the same routine, Move, with opposite targets; it starts the tweens, waits, and
 * then calls back.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>
/// Cloud parts drift in from both sides over a fading background. The parts are laid out in their
/// covering positions and anchored so that an anchored x of 0 puts them out of view.
/// </summary>
public class FaderCloudAnimation : BaseSceneFaderAnimation
{
    public Vector2 minMaxMoveTime = new(0.4f, 0.8f);
    public List<RectTransform> leftParts = new();
    public List<RectTransform> rightParts = new();
    public Image? bgImage;
    public CanvasGroup? loadingText;
    public List<(RectTransform Part, Vector2 Position)> startLeftPartPos = new();
    public List<(RectTransform Part, Vector2 Position)> startRightPartPos = new();

    /// <summary>
    /// Must run before a part is moved, since the laid-out position is the only source for the
    /// covering x.
    /// </summary>
    protected override void Awake()
    {
        foreach (var p in leftParts) startLeftPartPos.Add((p, p.anchoredPosition));
        foreach (var p in rightParts) startRightPartPos.Add((p, p.anchoredPosition));
    }

    private IEnumerator<Wait> Move(bool hide, Action? callback)
    {
        float target = hide ? 0f : 1f;
        FaderTweens.Fade(bgImage!, target, minMaxMoveTime.Y);
        FaderTweens.Fade(loadingText!, target, minMaxMoveTime.Y);
        foreach (var (part, position) in startLeftPartPos.Concat(startRightPartPos))
            FaderTweens.AnchorX(part, hide ? 0f : position.X, minMaxMoveTime.RandomValue());
        // Waits as long as the two fades last, 0.8 seconds by default, and does not track each
        // part's own random time.
        yield return Wait.Seconds(minMaxMoveTime.Y);
        callback?.Invoke();
    }

    public override void Show(Action? callback)
    {
        // Ends an earlier Move during its wait, so its callback does not run; tweens it already
        // started are not stopped here.
        StopAllRoutines();
        StartRoutine(Move(false, callback));
    }

    public override void Hide(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Move(true, callback));
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        StopAllRoutines();
        FaderTweens.SetAlpha(bgImage!, 1f);
        loadingText!.alpha = 1f;
        foreach (var (part, position) in startLeftPartPos.Concat(startRightPartPos)) FaderTweens.SetAnchorX(part, position.X);
    }

    public override void HideImmediately()
    {
        StopAllRoutines();
        FaderTweens.SetAlpha(bgImage!, 0f);
        loadingText!.alpha = 0f;
        foreach (var (part, _) in startLeftPartPos.Concat(startRightPartPos)) FaderTweens.SetAnchorX(part, 0f);
    }
}
