/*
 * Checks how SwipeSystem turns a drag vector into one of eight directions or None.
 */
using System.Numerics;

namespace Snackwick.Game.Tests.Core;

public class SwipeTests
{
    /// <summary>
    /// The angle decides: (100, 30) is about 17 degrees and stays Right, while (100, 80) is about
    /// 39 and becomes UpRight. A tiny length gives None.
    /// </summary>
    [Theory]
    [InlineData(0, 0, SwipeDirection.None)]
    [InlineData(100, 30, SwipeDirection.Right)]
    [InlineData(100, 80, SwipeDirection.UpRight)]
    [InlineData(0, 50, SwipeDirection.Up)]
    [InlineData(10, -200, SwipeDirection.Down)]
    [InlineData(-100, 5, SwipeDirection.Left)]
    [InlineData(-80, 100, SwipeDirection.UpLeft)]
    [InlineData(90, -100, SwipeDirection.DownRight)]
    [InlineData(-70, -70, SwipeDirection.DownLeft)]
    [InlineData(0.000001, 0, SwipeDirection.None)]
    public void Swipe_directions(float dx, float dy, SwipeDirection expected)
    {
        Assert.Equal(expected, SwipeSystem.GetDirection(new Vector2(dx, dy)));
    }
}
