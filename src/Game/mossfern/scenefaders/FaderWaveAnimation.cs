/*
 * Builds a stack of filled images once in Awake, then covers or uncovers the screen by changing
 * their fill amount, 1 for covered and 0 for clear. Show and Hide share the routine Fill and
 * differ only in its target; it calls back after animationTime. The loading text fades to the same
 * target in the same time, so it is visible just while the bands are.
 */
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>Horizontal bands stacked down the screen that fill in from alternating sides.</summary>
public class FaderWaveAnimation : BaseSceneFaderAnimation
{
    public List<Template> waveTemplates = new();
    public Transform? waveParrent;
    public float animationTime = 0.6f;
    public float waveCount = 6f;
    public CanvasGroup? loadingText;
    public List<Image> parts = new();

    protected override void Awake() => GenerateWaves();

    private void GenerateWaves()
    {
        parts.Clear();
        if (waveCount <= 0 || waveTemplates.Count == 0) return;
        int k = 0;
        // waveCount is a float and a fraction rounds up: 5.5 still makes a sixth band, because 5
        // is below 5.5.
        while (parts.Count < waveCount)
        {
            var wave = Instantiate(waveTemplates[k], waveParrent)?.GetComponent<Image>();
            // Without this break, a template with no Image would keep parts.Count from growing and
            // the loop would never end.
            if (wave is null) break;
            wave.type = Image.Type.Filled;
            wave.fillMethod = Image.FillMethod.Horizontal;
            // The side follows the template index k, so two templates give right, left, right,
            // left down the stack.
            wave.fillOrigin = k % 2 == 0 ? (int)Image.OriginHorizontal.Right : (int)Image.OriginHorizontal.Left;
            parts.Add(wave);
            k = (k + 1) % waveTemplates.Count;
        }
    }

    private IEnumerator<Wait> Fill(float target, Action? callback)
    {
        foreach (var wave in parts) FaderTweens.Fill(wave, target, animationTime).SetEase(Ease.Linear);
        FaderTweens.Fade(loadingText!, target, animationTime);
        yield return Wait.Seconds(animationTime);
        callback?.Invoke();
    }

    public override void Show(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Fill(1f, callback));
    }

    public override void Hide(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(Fill(0f, callback));
    }

    public override void ShowImmediately()
    {
        gameObject.SetActive(true);
        StopAllRoutines();
        foreach (var wave in parts) wave.fillAmount = 1f;
        loadingText!.alpha = 1f;
    }

    public override void HideImmediately()
    {
        StopAllRoutines();
        foreach (var wave in parts) wave.fillAmount = 0f;
        loadingText!.alpha = 0f;
    }
}
