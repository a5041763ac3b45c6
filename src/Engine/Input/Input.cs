/*
 * Forwards each call to the InputState of the engine that Engine.Require() returns at that moment,
 * so no input state is kept here.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Static access to the current engine's input state.</summary>
public static class Input
{
    private static InputState I => Engine.Require().Input;

    public static bool multiTouchEnabled { get => I.multiTouchEnabled; set => I.multiTouchEnabled = value; }
    public static Vector2 mousePosition => I.mousePosition;
    public static int touchCount => I.touchCount;
    /// <summary>
    /// Valid from 0 to touchCount - 1; an index outside that range throws.
    /// </summary>
    public static Touch GetTouch(int index) => I.GetTouch(index);
    /// <summary>
    /// Only button 0 can be true, as the primary pointer stands in for it.
    /// </summary>
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static string inputString => I.inputString;
    public static bool anyKeyDown => I.anyKeyDown;
}
