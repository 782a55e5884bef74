using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>Turns the frame's pointer state into press, drag, release, click and hover calls on pointer handlers.</summary>
internal sealed class PointerDispatch(CanvasSystem system)
{
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    public IPointerHandler? Pressed { get; private set; }

    public IPointerHandler? Hovered { get; private set; }

    public void Dispatch()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var input = runtime.Input;
        var position = input.PointerPosition;
        UpdateHover(HandlerAt(position));

        if (input.GetPointerDown())
        {
            Press(position);
        }
        else if (Pressed is not null && input.GetPointer() && position != _lastPosition)
        {
            var delta = position - _lastPosition;
            _lastPosition = position;
            Pressed.OnPointerDrag(new PointerEvent(position, _pressPosition, delta));
        }

        if (input.GetPointerUp() && Pressed is { } pressed)
        {
            Pressed = null;
            var pointer = new PointerEvent(position, _pressPosition, position - _lastPosition);
            pressed.OnPointerUp(pointer);
            if (ReferenceEquals(HandlerAt(position), pressed) && IsLive(pressed) && Accepts(pressed))
            {
                pressed.OnPointerClick(pointer);
            }
        }
        else if (Pressed is not null && !IsLive(Pressed))
        {
            Pressed = null;
        }
    }

    private void Press(Vector2 position)
    {
        var handler = HandlerAt(position);
        if (handler is null || !Accepts(handler))
        {
            return;
        }

        Pressed = handler;
        _pressPosition = position;
        _lastPosition = position;
        handler.OnPointerDown(new PointerEvent(position, position, Vector2.Zero));
    }

    private void UpdateHover(IPointerHandler? now)
    {
        if (ReferenceEquals(now, Hovered))
        {
            return;
        }

        var before = Hovered;
        Hovered = now;
        if (before is not null && IsLive(before))
        {
            before.OnPointerExit();
        }

        now?.OnPointerEnter();
    }

    /// <summary>The handler that owns the topmost graphic under the point: the graphic's object or its nearest parent with one.</summary>
    private IPointerHandler? HandlerAt(Vector2 position)
    {
        var hit = system.HitTest(position);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool Accepts(IPointerHandler handler) =>
        handler.AcceptsPointer && (handler is not Component component || CanvasGroup.IsInteractable(component.Transform));

    private static bool IsLive(IPointerHandler handler) => handler is not Component component || component.IsActiveAndEnabled;
}
