using System.Numerics;

/// <summary>Uniform draws from a (min, max) range, both ends included.</summary>
internal static class RangeRandom
{
    public static float Draw(Vector2 range) => range.X + (range.Y - range.X) * (float)Random.Shared.NextDouble();
}
