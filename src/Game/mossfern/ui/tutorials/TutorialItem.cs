using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>One gesture hint. Hiding its object ends the routines it runs; a later <see cref="Play"/> starts new ones.</summary>
public class TutorialItem : Behaviour
{
    public virtual void Play() => gameObject.SetActive(true);

    public virtual void Stop() => gameObject.SetActive(false);
}
