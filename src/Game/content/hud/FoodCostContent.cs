using System.Numerics;
using Snackwick.Engine;

/// <summary>The floating label over a location that shows what one finished item pays.</summary>
public static class FoodCostContent
{
    /// <summary>Height of the label over the location's origin, in world units.</summary>
    public const float Height = 4.5f;

    public static FoodCost Attach(Transform location)
    {
        var go = new GameObject("Food cost");
        go.transform.SetParent(location, worldPositionStays: false);
        go.transform.localPosition = new Vector3(0, Height, 0);
        var label = go.AddComponent<TextMesh>();
        label.characterSize = 0.8f;
        label.color = new Color(1f, 0.86f, 0.3f);
        var cost = go.AddComponent<FoodCost>();
        cost.text = label;
        cost.format = "+{0} per item";
        return cost;
    }
}
