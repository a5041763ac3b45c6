using System.Globalization;
using Snackwick.Engine;

/// <summary>
/// A small badge that says the tap boost is running: it fades in while the game runs faster than normal
/// (the boost's time scale above 1) and shows the speed, and fades out when the boost has eased back.
/// </summary>
public class TapBoostIndicator : Behaviour
{
    public TapC? tap;
    public CanvasGroup? group;
    public TextLabel? label;
    public string format = "SPEED ×{0}";

    /// <summary>Seconds (real time) of a full fade.</summary>
    public float fadeTime = 0.25f;

    protected override void Start()
    {
        tap ??= FindObjectOfType<TapC>();
        if (group is not null) group.alpha = 0f;
    }

    protected override void Update()
    {
        if (group is null) return;
        float scale = tap is not null && !tap.IsDestroyed ? tap.timeScale : 1f;
        bool boosted = scale > 1.05f;
        float step = fadeTime > 0f ? Time.unscaledDeltaTime / fadeTime : 1f;
        group.alpha = Math.Clamp(group.alpha + (boosted ? step : -step), 0f, 1f);
        if (boosted && label is not null) label.text = string.Format(CultureInfo.InvariantCulture, format, scale.ToString("0.0", CultureInfo.InvariantCulture));
    }
}
