using System.Numerics;

namespace Snackwick.Engine;

/// <summary>A play-area object under the pointer, found through the camera.</summary>
public readonly record struct WorldPointerHit(GameObject gameObject, Vector3 point, float distance);

/// <summary>
/// Picks the play-area object under a screen point (the physics layer supplies one that casts a ray
/// through the main camera and returns the nearest collider's object).
/// </summary>
public interface IWorldPointerRaycaster
{
    bool Raycast(Vector2 screenPosition, out WorldPointerHit hit);
}

/// <summary>
/// The play area's pointer receivers. A press the UI does not take goes first to the object the world
/// raycaster picks, when that object (or an ancestor) has a pointer handler; otherwise to every
/// registered receiver, a full-screen catch-all: each receives the press, release, click and drag
/// handlers it implements. Receivers that are disabled, inactive or destroyed are skipped.
/// </summary>
public static class PlayAreaInput
{
    /// <summary>Adds a catch-all receiver (a behaviour implementing some of the pointer handler interfaces); adding twice has no effect.</summary>
    public static void Register(Behaviour receiver) => Engine.Require().Ui.AddPlayReceiver(receiver);

    public static void Unregister(Behaviour receiver) => Engine.Require().Ui.RemovePlayReceiver(receiver);

    /// <summary>Picks play-area objects through the camera; null when there is no physics picking.</summary>
    public static IWorldPointerRaycaster? worldRaycaster
    {
        get => Engine.Require().Ui.WorldRaycaster;
        set => Engine.Require().Ui.WorldRaycaster = value;
    }
}
