using System.Numerics;

namespace Tovik.Engine.Hosting;

/// <summary>Input played from a script: changes asked for between frames take effect at the next poll, one step per frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<Key> _held = [];
    private readonly Queue<Action> _steps = new();
    private Vector2 _pointer;
    private bool _pointerHeld;

    public void Press(Key key) => _steps.Enqueue(() => _held.Add(key));

    public void Release(Key key) => _steps.Enqueue(() => _held.Remove(key));

    /// <summary>Down for one frame, up on the next.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void PointerDown(Vector2 position) => _steps.Enqueue(() =>
    {
        _pointer = position;
        _pointerHeld = true;
    });

    public void PointerMove(Vector2 position) => _steps.Enqueue(() => _pointer = position);

    public void PointerUp() => _steps.Enqueue(() => _pointerHeld = false);

    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp();
    }

    public void Poll(InputFrame frame)
    {
        if (_steps.Count > 0)
        {
            _steps.Dequeue()();
        }

        foreach (var key in _held)
        {
            frame.SetHeld(key, true);
        }

        frame.PointerPosition = _pointer;
        frame.PointerHeld = _pointerHeld;
        if (_pointerHeld)
        {
            frame.AddTouch(new Touch(0, _pointer, TouchPhase.Stationary));
        }
    }
}
