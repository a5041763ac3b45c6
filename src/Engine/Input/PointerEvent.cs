using System.Numerics;

namespace Snackwick.Engine;

internal enum PointerEventKind { Down, Move, Up }

/// <summary>One applied pointer event of a frame; <see cref="Primary"/> marks the mouse or first finger.</summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, int Finger, Vector2 Position, bool Primary);
