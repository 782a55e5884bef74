using System.Numerics;

namespace Tovik.Engine;

/// <summary>Keys, pointer, touches and axes of the current frame.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Require().Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.Touches.Count;

    /// <summary>The mouse wheel's turn this frame in notches, positive up (away from the player).</summary>
    public static float ScrollWheel => State.ScrollWheel;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>"Vertical" (up +1, down -1) or "Horizontal" (right +1, left -1).</summary>
    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GetPointer() => State.GetPointer();

    public static bool GetPointerDown() => State.GetPointerDown();

    public static bool GetPointerUp() => State.GetPointerUp();

    public static Touch GetTouch(int index) => State.Touches[index];
}
