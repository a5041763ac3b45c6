using System.Numerics;

/// <summary>One finished swipe: where it started and ended (pixels) and its direction.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);
