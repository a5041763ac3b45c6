/// <summary>The speed upgrade's factor on station timings, 1 when no game controller is around.</summary>
internal static class SpeedEffect
{
    public static float Current
    {
        get
        {
            var e = GameC.Instance?.GlobalSpeedEffect ?? 1f;
            return e > 0f ? e : 1f;
        }
    }
}
