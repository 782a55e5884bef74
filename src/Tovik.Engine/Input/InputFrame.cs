using System.Numerics;

namespace Tovik.Engine;

/// <summary>What a backend reports for one frame. Positions are in canvas units, y up.</summary>
public sealed class InputFrame
{
    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    internal bool[] Held { get; } = new bool[_keyCount];

    internal bool[] Pressed { get; } = new bool[_keyCount];

    internal bool[] Released { get; } = new bool[_keyCount];

    internal List<Touch> Touches { get; } = new(10);

    internal bool PointerPressed { get; private set; }

    internal bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>The stick or d-pad value of the vertical axis, -1 (down) to 1 (up); arrow keys are added by the engine.</summary>
    public float VerticalAxis { get; set; }

    public float HorizontalAxis { get; set; }

    /// <summary>The mouse wheel's turn since the last poll, in notches: positive away from the player (up), negative toward.</summary>
    public float ScrollWheel { get; set; }

    public void SetHeld(Key key, bool held) => Held[(int)key] |= held;

    /// <summary>Reports a press that started and maybe ended between two polls, so a quick tap is not lost.</summary>
    public void MarkPressed(Key key) => Pressed[(int)key] = true;

    public void MarkReleased(Key key) => Released[(int)key] = true;

    /// <summary>Reports a pointer press (or release) between two polls, so a quick click is not lost.</summary>
    public void MarkPointerPressed() => PointerPressed = true;

    public void MarkPointerReleased() => PointerReleased = true;

    /// <summary>Reports a finger with its phase; <see cref="TouchTracker"/> works the phases out from raw points.</summary>
    public void AddTouch(Touch touch) => Touches.Add(touch);

    internal void Clear()
    {
        Array.Clear(Held);
        Array.Clear(Pressed);
        Array.Clear(Released);
        Touches.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerHeld = false;
        VerticalAxis = 0f;
        HorizontalAxis = 0f;
        ScrollWheel = 0f;
    }
}
