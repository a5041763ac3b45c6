using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// The one stream of random numbers of an engine, seeded from <see cref="EngineOptions.Seed"/>: game code,
/// faders, coin bursts, tweens (shakes) and the production line all draw from it, so the same seed,
/// inputs and time scale give the same run. Main thread only (draw order is part of the result).
/// </summary>
public sealed class RandomStream
{
    private const double Top = 1L << 53;

    public RandomStream(int seed)
    {
        Seed = seed;
        Source = new Random(seed);
    }

    /// <summary>The seed the stream started from.</summary>
    public int Seed { get; }

    /// <summary>The underlying generator, for code that takes a <see cref="Random"/>; it draws from this stream.</summary>
    public Random Source { get; }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A float between <paramref name="a"/> and <paramref name="b"/>, both ends included (either order). The one range helper of the program.</summary>
    public float Range(float a, float b) => Range(Source, a, b);

    /// <summary>A float between the two components of <paramref name="range"/>, both included.</summary>
    public float Range(Vector2 range) => Range(Source, range.X, range.Y);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Source.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The closed-range draw on any generator: <see cref="Random.NextDouble"/> never returns 1, so the unit value is taken over 2^53 + 1 steps.</summary>
    public static float Range(Random random, float a, float b)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (a == b) return a;
        double u = random.NextInt64(0, (1L << 53) + 1) / Top;
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return (float)Math.Clamp(a + (b - (double)a) * u, lo, hi);
    }
}

/// <summary>The current engine's <see cref="RandomStream"/> (see <see cref="Engine.Random"/>).</summary>
public static class Rng
{
    /// <summary>The current engine's stream; throws when no engine runs.</summary>
    public static RandomStream Stream => Engine.Require().Random;

    public static float Value => Stream.Value;

    public static float Range(float a, float b) => Stream.Range(a, b);

    public static float Range(Vector2 range) => Stream.Range(range);

    public static int Range(int minInclusive, int maxExclusive) => Stream.Range(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle() => Stream.InsideUnitCircle();

    public static void Shuffle<T>(IList<T> list) => Stream.Shuffle(list);
}
