// Stand-in until the haptics wrapper lands from the spine branch.
public static class Taptic
{
    public static bool TapticOn { get; set; } = true;
    public static int Played { get; private set; }

    public static void Light() { if (TapticOn) Played++; }
    public static void Selection() { if (TapticOn) Played++; }
}
