using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.SceneFaders;

/// <summary>The square grid of <see cref="FaderRandomSquareAnimation"/>, spreading as a ring from a random point of the screen.</summary>
public class FaderWaveSquareAnimation : FaderRandomSquareAnimation
{
    protected override List<Image> Order(List<Image> cells)
    {
        var start = new Vector2(Rng.Range(0, Screen.width), Rng.Range(0, Screen.height));
        // A stable sort: cells at the same distance keep their previous order.
        return cells.OrderBy(c => Vector2.Distance(ScreenPosition(c), start)).ToList();
    }

    private static Vector2 ScreenPosition(Image cell)
    {
        var p = cell.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
