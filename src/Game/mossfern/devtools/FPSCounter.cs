using System.Globalization;
using System.Text;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The frame-rate overlay: a reading of the smoothed frame rate about every <see cref="refresh"/> seconds.
/// A click opens its detail view: the average milliseconds of each phase of the engine's frame step.
/// </summary>
public class FPSCounter : Behaviour, IPointerClickHandler
{
    public const string DisplayFormat = "{0} FPS";

    public TextLabel? fpsText;

    /// <summary>The detail view (hidden until the counter is clicked) and its label.</summary>
    public GameObject? detailView;
    public TextLabel? detailText;
    public float timer;
    public float refresh = 0.5f;

    private readonly StringBuilder details = new();

    public float AverageFramerate { get; private set; }

    /// <summary>True while the per-phase timings are shown.</summary>
    public bool ShowDetails { get; set; }

    protected override void Update()
    {
        float s = Time.smoothDeltaTime;
        if (timer > 0f) timer -= s;
        else timer = refresh;
        if (timer <= 0f)
        {
            AverageFramerate = PerfomanceOptimizator.FrameRateSample(s);
            if (ShowDetails && detailText is not null && Engine.Current is { } engine) detailText.text = Details(engine.Timings);
        }
        if (fpsText is not null) fpsText.text = string.Format(CultureInfo.InvariantCulture, DisplayFormat, AverageFramerate);
        if (detailView is not null && detailView.activeSelf != ShowDetails) detailView.SetActive(ShowDetails);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ShowDetails = !ShowDetails;
        // Show figures at once rather than after the next refresh.
        if (ShowDetails && detailText is not null && Engine.Current is { } engine) detailText.text = Details(engine.Timings);
    }

    /// <summary>One line per phase of the engine step with its average milliseconds, then the total.</summary>
    public string Details(EngineTimings timings)
    {
        ArgumentNullException.ThrowIfNull(timings);
        details.Clear();
        foreach (var phase in Enum.GetValues<EnginePhase>())
            details.Append(CultureInfo.InvariantCulture, $"{phase,-12}{timings.AverageMs(phase),7:F2} ms\n");
        details.Append(CultureInfo.InvariantCulture, $"{"step",-12}{timings.AverageTotalMs,7:F2} ms");
        return details.ToString();
    }
}
