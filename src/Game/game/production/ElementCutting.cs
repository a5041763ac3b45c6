using Snackwick.Engine;

/// <summary>A raw ingredient waiting for a knife; its visible parts disappear one by one as it is cut.</summary>
public class ElementCutting : Element
{
    public ComponentEnum frutType;
    public List<GameObject> Slices = new();

    public ComponentEnum GetFrutType => frutType;

    /// <summary>Hides every part i with i ÷ count below <paramref name="fraction"/>.</summary>
    public void Cut(float fraction)
    {
        int count = Slices.Count;
        for (int i = 0; i < count; i++)
        {
            var part = Slices[i];
            if (part is null || part.IsDestroyed) continue;
            if ((float)i / count < fraction) part.SetActive(false);
        }
    }
}
