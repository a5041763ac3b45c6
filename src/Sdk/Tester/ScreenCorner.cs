namespace Tolvane.HyperCasual;

/// <summary>A corner zone of the screen for the QA overlay's opening gesture.</summary>
public enum ScreenCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
    None = 4,
}
