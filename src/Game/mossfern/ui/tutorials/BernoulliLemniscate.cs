using System.Numerics;

namespace Mossfern.UI;

/// <summary>Points of the figure eight (Bernoulli's lemniscate) the drag hint traces.</summary>
public static class BernoulliLemniscate
{
    /// <summary>Upper bound of the curve parameter, in radians; just short of a full turn so the start point is not repeated.</summary>
    public const float maxRotateAngle = 6.21f;

    /// <summary>Step of the curve parameter.</summary>
    public const float accuracy = 0.1f;

    /// <summary>
    /// The lemniscate with its foci <paramref name="distanceFromFocusToCenter"/> either side of
    /// <paramref name="center"/> (z ignored), starting at the right-hand tip and running through the
    /// upper half of the right loop first.
    /// </summary>
    public static Vector2[] GeneratePoint(Vector3 center, float distanceFromFocusToCenter)
    {
        var points = new List<Vector2>(64);
        float scale = distanceFromFocusToCenter * MathF.Sqrt(2f);
        // The parameter is accumulated in single precision, as the point count (63) depends on it.
        for (float t = 0f; t < maxRotateAngle; t += accuracy)
        {
            float sin = MathF.Sin(t), cos = MathF.Cos(t);
            float d = 1f + sin * sin;
            points.Add(new Vector2(center.X + scale * cos / d, center.Y + scale * sin * cos / d));
        }
        return points.ToArray();
    }
}
