using System.Numerics;
using Raylib_cs;
using Tovik.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Maps the keyboard, mouse, touch screen and first gamepad onto the engine's logical input: arrows and the d-pad
/// to the directions, Enter/Space and the gamepad's south face button or start to Confirm, Escape/Backspace and the
/// east face button or back to Back, the shoulder buttons to Left and Right (and to their own keys), the left stick to the axes.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private const float StickDeadZone = 0.25f;
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Raw, Key Logical)[] _keys = BuildKeys();

    private static readonly (GamepadButton Raw, Key Logical)[] _buttons =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Confirm),
        (GamepadButton.MiddleRight, Key.Confirm),
        (GamepadButton.RightFaceRight, Key.Back),
        (GamepadButton.MiddleLeft, Key.Back),
        (GamepadButton.LeftTrigger1, Key.Left),
        (GamepadButton.RightTrigger1, Key.Right),
        (GamepadButton.LeftTrigger1, Key.LeftShoulder),
        (GamepadButton.RightTrigger1, Key.RightShoulder),
    ];

    private readonly HashSet<KeyboardKey> _pressed = [];
    private readonly HashSet<KeyboardKey> _swallowed = [];
    private readonly TouchTracker _touches = new();
    private readonly List<(int FingerId, Vector2 Position)> _points = [];

    /// <summary>The main button's presses and releases as the window system reported them, once the host has hooked them up.</summary>
    public PointerButtonQueue Buttons { get; } = new();

    /// <summary>The window size in pixels, to turn pixels into canvas units.</summary>
    public Vector2 WindowSize { get; set; } = new(1280f, 720f);

    /// <summary>
    /// Takes the keys pressed since the last frame from the window's queue. Raylib's own pressed test misses a key
    /// pressed and let go between two frames; its queue does not. The host calls this once per frame, before the frame.
    /// </summary>
    public void ReadPresses()
    {
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)key);
        }
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the last frame, as read by <see cref="ReadPresses"/>.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key) || IsKeyPressed(key);

    /// <summary>
    /// Whether Alt+Enter was pressed since the last frame; if so that Enter is the window's (full screen) and the
    /// game does not see it, until the key is let go.
    /// </summary>
    public bool TakeAltEnter()
    {
        // Alt counts when held now or pressed since the last frame, so a quick Alt+Enter is not lost either.
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) || WasPressed(KeyboardKey.LeftAlt) || WasPressed(KeyboardKey.RightAlt);
        if (!alt || !(WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter)))
        {
            return false;
        }

        foreach (var enter in (KeyboardKey[])[KeyboardKey.Enter, KeyboardKey.KpEnter])
        {
            _pressed.Remove(enter);
            _swallowed.Add(enter);
        }

        return true;
    }

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        foreach (var (raw, logical) in _keys)
        {
            if (_swallowed.Contains(raw))
            {
                continue;
            }

            var down = IsKeyDown(raw);
            if (down)
            {
                frame.SetHeld(logical, true);
            }

            // A key pressed and let go between two frames still counts as one press and one release.
            if (WasPressed(raw))
            {
                frame.MarkPressed(logical);
                if (!down)
                {
                    frame.MarkReleased(logical);
                }
            }

            if (IsKeyReleased(raw))
            {
                frame.MarkReleased(logical);
            }
        }

        _pressed.Clear();
        _swallowed.RemoveWhere(key => !IsKeyDown(key));

        if (IsGamepadAvailable(Gamepad))
        {
            foreach (var (raw, logical) in _buttons)
            {
                if (IsGamepadButtonDown(Gamepad, raw))
                {
                    frame.SetHeld(logical, true);
                }

                if (IsGamepadButtonPressed(Gamepad, raw))
                {
                    frame.MarkPressed(logical);
                }

                if (IsGamepadButtonReleased(Gamepad, raw))
                {
                    frame.MarkReleased(logical);
                }
            }

            frame.VerticalAxis = DeadZone(-GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            frame.HorizontalAxis = DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX));
        }

        frame.PointerPosition = Canvas.WindowToCanvas(GetMousePosition(), WindowSize);
        frame.ScrollWheel = GetMouseWheelMove();
        if (Buttons.IsFed)
        {
            Buttons.Apply(frame, IsMouseButtonDown(MouseButton.Left));
        }
        else
        {
            frame.PointerHeld = IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0;
            if (IsMouseButtonPressed(MouseButton.Left))
            {
                frame.MarkPointerPressed();
            }

            if (IsMouseButtonReleased(MouseButton.Left))
            {
                frame.MarkPointerReleased();
            }
        }

        PollTouches(frame);
    }

    private void PollTouches(InputFrame frame)
    {
        _points.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            _points.Add((GetTouchPointId(i), Canvas.WindowToCanvas(GetTouchPosition(i), WindowSize)));
        }

        _touches.Poll(frame, _points);
    }

    private static float DeadZone(float value) => MathF.Abs(value) < StickDeadZone ? 0f : Math.Clamp(value, -1f, 1f);

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Enter, Key.Confirm),
            (KeyboardKey.KpEnter, Key.Confirm),
            (KeyboardKey.Space, Key.Confirm),
            (KeyboardKey.Escape, Key.Back),
            (KeyboardKey.Backspace, Key.Back),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F12, Key.F12),
        };
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }

        return [.. keys];
    }
}
