/*
 * Holds shared colours, parsed from hex once when the type is initialised; callers that need
 * transparency derive it with WithAlpha, as the faders and the tap hint do, and leave these values
 * unchanged.
 */
using Snackwick.Engine;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Yellow = Color.FromHex("#FFD166");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Red = Color.FromHex("#EF476F");
    public static readonly Color Teal = Color.FromHex("#06D6A0");
    public static readonly Color Blue = Color.FromHex("#118AB2");
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Sky = Color.FromHex("#8ECAE6");
    public static readonly Color Pink = Color.FromHex("#F7A1C4");
}
