using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>How one element of an animated panel appears: a uniform scale from start to end after a delay.</summary>
[Serializable]
public class UIElementAppearData
{
    public Transform? elementTransform;
    public float startValue;
    public float endValue = 1f;
    public float appearElementTime = 0.3f;
    public float appearElementDelay = 0.2f;
    public Ease appearElementEase = Ease.OutBounce;

    public UIElementAppearData() { }

    public UIElementAppearData(Transform element) => elementTransform = element;
}
