using System.Globalization;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>The frame-rate overlay: a reading of the smoothed frame rate about every <see cref="refresh"/> seconds.</summary>
public class FPSCounter : Behaviour
{
    public const string DisplayFormat = "{0} FPS";

    public TextLabel? fpsText;
    public float timer;
    public float refresh = 0.5f;

    public float AverageFramerate { get; private set; }

    protected override void Update()
    {
        float s = Time.smoothDeltaTime;
        if (timer > 0f) timer -= s;
        else timer = refresh;
        if (timer <= 0f) AverageFramerate = PerfomanceOptimizator.FrameRateSample(s);
        if (fpsText is not null) fpsText.text = string.Format(CultureInfo.InvariantCulture, DisplayFormat, AverageFramerate);
    }
}
