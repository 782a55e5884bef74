using System.Numerics;

namespace Tovik.Engine.Hosting;

/// <summary>
/// Input played from a script. Changes asked for between frames take effect together at the next poll,
/// except that a second change to the same key, the pointer or the same finger waits for the following
/// frame, so a tap is down in one frame and up in the next.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private const int PointerChannel = -1;
    private const int FirstTouchChannel = -1000;

    private readonly HashSet<Key> _held = [];
    private readonly List<(int FingerId, Vector2 Position)> _fingers = [];
    private readonly TouchTracker _touches = new();
    private readonly Queue<(int Channel, Action Apply)> _steps = new();
    private readonly HashSet<int> _usedThisPoll = [];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _quickClick;
    private float _wheel;

    public void Press(Key key) => _steps.Enqueue(((int)key, () => _held.Add(key)));

    public void Release(Key key) => _steps.Enqueue(((int)key, () => _held.Remove(key)));

    /// <summary>Down for one frame, up on the next.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void PointerDown(Vector2 position)
    {
        void Down()
        {
            _pointer = position;
            _pointerHeld = true;
        }

        _steps.Enqueue((PointerChannel, Down));
    }

    public void PointerMove(Vector2 position) => _steps.Enqueue((PointerChannel, () => _pointer = position));

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive up) with the pointer at <paramref name="position"/>, in one frame.</summary>
    public void Scroll(Vector2 position, float notches) => _steps.Enqueue((PointerChannel, () =>
    {
        _pointer = position;
        _wheel += notches;
    }
    ));

    public void PointerUp() => _steps.Enqueue((PointerChannel, () => _pointerHeld = false));

    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp();
    }

    /// <summary>A press and its release that both fall between two polls, as a quick touchpad tap does: the pointer is never held.</summary>
    public void QuickClick(Vector2 position)
    {
        void Click()
        {
            _pointer = position;
            _quickClick = true;
        }

        _steps.Enqueue((PointerChannel, Click));
    }

    public void TouchDown(int fingerId, Vector2 position)
    {
        void Down()
        {
            var index = _fingers.FindIndex(f => f.FingerId == fingerId);
            if (index < 0)
            {
                _fingers.Add((fingerId, position));
            }
            else
            {
                _fingers[index] = (fingerId, position);
            }
        }

        _steps.Enqueue((FirstTouchChannel - fingerId, Down));
    }

    public void TouchMove(int fingerId, Vector2 position) => TouchDown(fingerId, position);

    public void TouchUp(int fingerId) => _steps.Enqueue((FirstTouchChannel - fingerId, () => LiftFinger(fingerId)));

    public void Poll(InputFrame frame)
    {
        _usedThisPoll.Clear();
        while (_steps.Count > 0 && _usedThisPoll.Add(_steps.Peek().Channel))
        {
            _steps.Dequeue().Apply();
        }

        foreach (var key in _held)
        {
            frame.SetHeld(key, true);
        }

        frame.PointerPosition = _pointer;
        frame.PointerHeld = _pointerHeld;
        frame.ScrollWheel = _wheel;
        _wheel = 0f;
        if (_quickClick)
        {
            _quickClick = false;
            frame.MarkPointerPressed();
            frame.MarkPointerReleased();
        }

        _touches.Poll(frame, _fingers);
    }

    private void LiftFinger(int fingerId) => _fingers.RemoveAll(f => f.FingerId == fingerId);
}
