/*
 * Forwards static input queries to the current runtime's InputState, whose readings change only
 * when BeginFrame runs.
 */
using System.Numerics;

namespace Vantorel.Engine;

public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// The index is a place in this frame's list, below TouchCount, not a finger id.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;
    /// <summary>
    /// Buttons run from 0 to 2; any other index throws.
    /// </summary>
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    /// <summary>
    /// Also true for a key tapped wholly between two frames.
    /// </summary>
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
}
