using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.SceneFaders;

/// <summary>One circle of the circle fader: its image and how it scales and fades in and out.</summary>
[Serializable]
public class AnimationData
{
    public Image? image;
    public float showScaleSize = 1f;
    public float hideScaleSize;
    public float showScaleDuration = 0.5f;
    public float hideScaleDuration = 0.5f;
    public float showFadeDuration = 0.5f;
    public float hideFadeDuration = 0.5f;
    public bool showFadeOut;
    public Ease scaleEase = Ease.OutQuad;
    public Ease fadeEase = Ease.Linear;
}
