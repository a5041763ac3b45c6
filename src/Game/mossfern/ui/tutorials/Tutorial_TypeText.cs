using System.Text;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>A text that types itself, one character per interval.</summary>
public class Tutorial_TypeText : TutorialItem
{
    /// <summary>What <see cref="time"/> means.</summary>
    public enum TimeType
    {
        /// <summary>The delay before each character.</summary>
        TimeForEachChar = 0,
        /// <summary>The duration of the whole text.</summary>
        FullTime = 1,
    }

    public TextLabel? text;
    public float time = 0.05f;
    public TimeType timeType = TimeType.TimeForEachChar;

    public override void Play()
    {
        base.Play();
        if (text is null || !gameObject.activeInHierarchy) return;
        // The label's text at this moment is the text to type (after an interrupted run, the part typed so far).
        string full = text.text;
        text.text = "";
        if (full.Length == 0) return;
        float interval = timeType == TimeType.FullTime ? time / full.Length : time;
        StartRoutine(TypeRoutine(full, interval));
    }

    private IEnumerator<Wait> TypeRoutine(string full, float interval)
    {
        var typed = new StringBuilder(full.Length);
        for (int i = 0; i < full.Length; i++)
        {
            yield return Wait.Seconds(interval);
            typed.Append(full[i]);
            text!.text = typed.ToString();
        }
    }
}
