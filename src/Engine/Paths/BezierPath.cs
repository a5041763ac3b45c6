using System.Numerics;

namespace Snackwick.Engine;

/// <summary>What a path query does with a distance beyond either end.</summary>
public enum EndOfPath
{
    /// <summary>Wrap around: the path is treated as a loop.</summary>
    Loop,
    /// <summary>Bounce back along the path.</summary>
    Reverse,
    /// <summary>Clamp to the nearest end.</summary>
    Stop,
}

/// <summary>
/// A smooth path through anchor points (cubic Bézier segments with automatic tangents), in the
/// object's local space. It is sampled once into a polyline with cumulative distances; queries
/// (closest distance, point and direction at a distance, length) run on that polyline in world space.
/// Changing the anchors or <see cref="closed"/> re-samples on the next query.
/// </summary>
public sealed class BezierPath : Component
{
    private readonly List<Vector3> anchors = new();
    private Vector3[] samples = Array.Empty<Vector3>();
    private float[] distances = Array.Empty<float>();
    // Each polyline piece as a vector and its squared length, for closest-point searches.
    private Vector3[] pieces = Array.Empty<Vector3>();
    private float[] pieceLengths2 = Array.Empty<float>();
    // The transform's matrix, its inverse and the mean scale as last read: queries in a row read it once.
    private Matrix4x4 frameWorld, frameInverse;
    private float frameScale = 1f;
    private bool frameKnown;
    private bool stale = true;
    private bool closedFlag;
    private int resolution = 16;

    /// <summary>Whether the last anchor joins back to the first.</summary>
    public bool closed
    {
        get => closedFlag;
        set { closedFlag = value; stale = true; }
    }

    /// <summary>Samples per segment (at least 2).</summary>
    public int samplesPerSegment
    {
        get => resolution;
        set { resolution = Math.Max(2, value); stale = true; }
    }

    /// <summary>Replaces the anchors (local space); at least two are needed for a path.</summary>
    public void SetAnchors(IEnumerable<Vector3> points)
    {
        anchors.Clear();
        anchors.AddRange(points);
        stale = true;
    }

    public IReadOnlyList<Vector3> Anchors => anchors;

    /// <summary>Length in world units (0 for fewer than two anchors).</summary>
    public float length
    {
        get
        {
            Ensure();
            return distances.Length == 0 ? 0f : distances[^1] * Scale();
        }
    }

    /// <summary>The transform as the queries see it, read again only when it moved.</summary>
    private void Frame()
    {
        var m = transform.localToWorldMatrix;
        if (frameKnown && m == frameWorld) return;
        frameWorld = m;
        Matrix4x4.Invert(m, out frameInverse);
        var s = transform.lossyScale;
        float k = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        frameScale = k <= 0 ? 1f : k;
        frameKnown = true;
    }

    /// <summary>World point at a distance along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPath end = EndOfPath.Loop)
    {
        Ensure();
        if (samples.Length == 0) return transform.position;
        Frame();
        if (samples.Length == 1) return Vector3.Transform(samples[0], frameWorld);
        var (i, t) = Locate(distance / frameScale, end);
        return Vector3.Transform(Vector3.Lerp(samples[i], samples[i + 1], t), frameWorld);
    }

    /// <summary>The world point and unit direction of travel at a distance along the path (one look-up for both).</summary>
    public (Vector3 Point, Vector3 Direction) GetPoseAtDistance(float distance, EndOfPath end = EndOfPath.Loop)
    {
        Ensure();
        if (samples.Length < 2) return (GetPointAtDistance(distance, end), transform.forward);
        Frame();
        var (i, t) = Locate(distance / frameScale, end);
        var d = transform.TransformDirection(samples[i + 1] - samples[i]);
        var dir = d.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(d);
        return (Vector3.Transform(Vector3.Lerp(samples[i], samples[i + 1], t), frameWorld), dir);
    }

    /// <summary>World unit direction of travel at a distance along the path.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPath end = EndOfPath.Loop)
    {
        Ensure();
        if (samples.Length < 2) return transform.forward;
        Frame();
        var (i, _) = Locate(distance / frameScale, end);
        var d = transform.TransformDirection(samples[i + 1] - samples[i]);
        return d.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(d);
    }

    /// <summary>Distance along the path of the path point closest to a world position.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        Ensure();
        if (samples.Length < 2) return 0f;
        Frame();
        var p = Vector3.Transform(worldPoint, frameInverse);
        // Runs of pieces inside a bounding sphere: a run that cannot hold a closer point is passed over.
        // The nearest run first, then the others in order; on equal distances the earlier piece wins.
        float best = float.MaxValue, bestDist = 0f;
        int bestPiece = int.MaxValue;
        int first = 0;
        float firstBound = float.MaxValue;
        for (int g = 0; g < runCentres.Length; g++)
        {
            float bound = RunBound(g, p);
            if (bound < firstBound) { firstBound = bound; first = g; }
        }
        ScanRun(first, p, ref best, ref bestDist, ref bestPiece);
        for (int g = 0; g < runCentres.Length; g++)
            if (g != first && RunBound(g, p) <= best) ScanRun(g, p, ref best, ref bestDist, ref bestPiece);
        return bestDist * frameScale;
    }

    /// <summary>Pieces per run of the closest-point search.</summary>
    private const int RunLength = 8;

    private Vector3[] runCentres = Array.Empty<Vector3>();
    private float[] runRadii = Array.Empty<float>();

    /// <summary>The least squared distance from <paramref name="p"/> a piece of run <paramref name="g"/> can have.</summary>
    private float RunBound(int g, Vector3 p)
    {
        float d = Vector3.Distance(p, runCentres[g]) - runRadii[g];
        return d <= 0f ? 0f : d * d;
    }

    private void ScanRun(int g, Vector3 p, ref float best, ref float bestDist, ref int bestPiece)
    {
        int end = Math.Min(pieces.Length, (g + 1) * RunLength);
        for (int i = g * RunLength; i < end; i++)
        {
            var a = samples[i];
            var ab = pieces[i];
            float len2 = pieceLengths2[i];
            float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            float d2 = Vector3.DistanceSquared(p, a + ab * t);
            if (d2 < best || (d2 == best && i < bestPiece))
            {
                best = d2;
                bestPiece = i;
                bestDist = distances[i] + (distances[i + 1] - distances[i]) * t;
            }
        }
    }

    /// <summary>World point on the path closest to a world position.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint) =>
        GetPointAtDistance(GetClosestDistanceAlongPath(worldPoint), EndOfPath.Stop);

    private float Scale()
    {
        var s = transform.lossyScale;
        float k = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        return k <= 0 ? 1f : k;
    }

    private (int Index, float T) Locate(float d, EndOfPath end)
    {
        float total = distances[^1];
        if (total <= 0f) return (0, 0f);
        switch (end)
        {
            case EndOfPath.Loop:
                d %= total;
                if (d < 0) d += total;
                break;
            case EndOfPath.Reverse:
                d = Mathx.PingPong(d, total);
                break;
            default:
                d = Math.Clamp(d, 0f, total);
                break;
        }
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = distances[hi] - distances[lo];
        return (lo, seg <= 0 ? 0f : (d - distances[lo]) / seg);
    }

    private void Ensure()
    {
        if (!stale) return;
        stale = false;
        int n = anchors.Count;
        if (n < 2)
        {
            samples = n == 1 ? new[] { anchors[0] } : Array.Empty<Vector3>();
            distances = n == 1 ? new[] { 0f } : Array.Empty<float>();
            pieces = Array.Empty<Vector3>();
            pieceLengths2 = Array.Empty<float>();
            runCentres = Array.Empty<Vector3>();
            runRadii = Array.Empty<float>();
            return;
        }
        int segments = closedFlag ? n : n - 1;
        var pts = new List<Vector3>(segments * resolution + 1);
        for (int s = 0; s < segments; s++)
        {
            var p0 = anchors[s];
            var p3 = anchors[(s + 1) % n];
            // Catmull-Rom style tangents make the curve pass through every anchor smoothly.
            var prev = s > 0 || closedFlag ? anchors[(s - 1 + n) % n] : p0 - (p3 - p0);
            var next = s + 2 < n || closedFlag ? anchors[(s + 2) % n] : p3 + (p3 - p0);
            var p1 = p0 + (p3 - prev) / 6f;
            var p2 = p3 - (next - p0) / 6f;
            for (int k = 0; k < resolution; k++)
            {
                float t = k / (float)resolution;
                pts.Add(Cubic(p0, p1, p2, p3, t));
            }
        }
        pts.Add(closedFlag ? anchors[0] : anchors[n - 1]);
        samples = pts.ToArray();
        distances = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        pieces = new Vector3[samples.Length - 1];
        pieceLengths2 = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = samples[i + 1] - samples[i];
            pieceLengths2[i] = pieces[i].LengthSquared();
        }
        int runs = (pieces.Length + RunLength - 1) / RunLength;
        runCentres = new Vector3[runs];
        runRadii = new float[runs];
        for (int g = 0; g < runs; g++)
        {
            int from = g * RunLength, to = Math.Min(pieces.Length, from + RunLength);
            var lo = samples[from];
            var hi = lo;
            for (int i = from; i <= to; i++) { lo = Vector3.Min(lo, samples[i]); hi = Vector3.Max(hi, samples[i]); }
            var c = (lo + hi) * 0.5f;
            float r = 0f;
            for (int i = from; i <= to; i++) r = MathF.Max(r, Vector3.Distance(c, samples[i]));
            // A little slack, so rounding never passes over the run that holds the closest point.
            runCentres[g] = c;
            runRadii[g] = r * 1.0001f + 1e-5f;
        }
    }

    private static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }
}
