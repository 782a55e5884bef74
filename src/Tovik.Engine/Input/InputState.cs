using System.Numerics;

namespace Tovik.Engine;

/// <summary>The input of the current frame and the edges against the previous one.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private bool[] _previous;
    private bool[] _current;
    private bool _pointerPrevious;

    internal InputState(IInputBackend? backend)
    {
        Backend = backend;
        _previous = new bool[_frame.Held.Length];
        _current = new bool[_frame.Held.Length];
    }

    public IInputBackend? Backend { get; set; }

    public Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>Fingers of this frame in the order the backend reported them.</summary>
    public IReadOnlyList<Touch> Touches => _frame.Touches;

    public bool GetKey(Key key) => _current[(int)key];

    public bool GetKeyDown(Key key) => (_current[(int)key] && !_previous[(int)key]) || _frame.Pressed[(int)key];

    public bool GetKeyUp(Key key) => (!_current[(int)key] && _previous[(int)key]) || _frame.Released[(int)key];

    /// <summary>The wheel's turn this frame in notches, positive up.</summary>
    public float ScrollWheel => _frame.ScrollWheel;

    public bool GetPointer() => _frame.PointerHeld;

    public bool GetPointerDown() => (_frame.PointerHeld && !_pointerPrevious) || _frame.PointerPressed;

    public bool GetPointerUp() => (!_frame.PointerHeld && _pointerPrevious) || _frame.PointerReleased;

    public float GetAxis(string name) => name switch
    {
        "Vertical" => Axis(_frame.VerticalAxis, Key.Up, Key.Down),
        "Horizontal" => Axis(_frame.HorizontalAxis, Key.Right, Key.Left),
        _ => throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name)),
    };

    /// <summary>The input point of the frame: the last frame's state becomes the previous one, then the backend reports.</summary>
    internal void Poll()
    {
        (_previous, _current) = (_current, _previous);
        _pointerPrevious = _frame.PointerHeld;
        var pointer = _frame.PointerPosition;
        _frame.Clear();
        _frame.PointerPosition = pointer;
        Backend?.Poll(_frame);
        Array.Copy(_frame.Held, _current, _current.Length);
    }

    private float Axis(float raw, Key positive, Key negative)
    {
        var keys = (GetKey(positive) ? 1f : 0f) - (GetKey(negative) ? 1f : 0f);
        return Math.Clamp(raw + keys, -1f, 1f);
    }
}
