namespace Tovik.Engine.Raylib;

/// <summary>
/// Every press and release of the main pointer button in the order the window system reported them. A frame takes
/// one press with the release that follows it, so a click that begins and ends between two frames (a touchpad
/// tap) still clicks; a second click waits for the next frame rather than merging with the first.
/// </summary>
public sealed class PointerButtonQueue
{
    private readonly Queue<bool> _changes = new();
    private bool _held;

    /// <summary>Whether the window system's reports reach the queue; without them the frame reads the button's state alone.</summary>
    public bool IsFed { get; set; }

    /// <summary>Called from the window system's callback: true for a press, false for a release.</summary>
    public void Add(bool down) => _changes.Enqueue(down);

    /// <summary>Marks this frame's press and release and the button's held state; <paramref name="heldNow"/> is the button as the window reads it now.</summary>
    public void Apply(InputFrame frame, bool heldNow)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_changes.Count == 0)
        {
            _held = heldNow;
            frame.PointerHeld |= heldNow;
            return;
        }

        var down = _changes.Dequeue();
        Mark(frame, down);
        if (down && _changes.TryPeek(out var next) && !next)
        {
            Mark(frame, _changes.Dequeue());
        }

        frame.PointerHeld |= _held;
    }

    private void Mark(InputFrame frame, bool down)
    {
        // A report that repeats the state (a release after the window lost the press) changes nothing.
        if (down == _held)
        {
            return;
        }

        _held = down;
        if (down)
        {
            frame.MarkPointerPressed();
        }
        else
        {
            frame.MarkPointerReleased();
        }
    }
}
