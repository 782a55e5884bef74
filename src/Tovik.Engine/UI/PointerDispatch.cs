/*
 * Routes pointer input to handlers after CanvasSystem.Run has finished Layout, so hit tests see
 * the current frame's rectangles and draw lists. Dispatch updates hover first, then the wheel,
 * then a new press or a drag, and last the release. A press belongs to the handler held in Pressed
 * until it is released, is handed to a drag-taking parent or its component stops being live.
 * HandlerAt finds handlers by walking up from the topmost hit graphic, while Accepts and IsLive
 * decide whether they may act.
 */
using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>Turns the frame's pointer state into press, drag, release, click and hover calls on pointer handlers.</summary>
internal sealed class PointerDispatch(CanvasSystem system)
{
    // How far (canvas units) a press on a button must travel before the scroll view around it takes it over.
    private const float DragHandOver = 24f;

    /// <summary>
    /// Fixed for the whole press, even across a hand-over, whereas _lastPosition advances with each
    /// drag to give the next delta.
    /// </summary>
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
        // The wheel is ignored while a handler holds a press.
        if (input.ScrollWheel != 0f && Pressed is null)
        {
            Scroll(position, input.ScrollWheel);
        }

        if (input.GetPointerDown())
        {
            Press(position);
        }
        else if (Pressed is not null && input.GetPointer() && position != _lastPosition)
        {
            var delta = position - _lastPosition;
            _lastPosition = position;
            // With a press at x = 100 and moves to 110 and then 130, the second move is 30 units
            // from the start, so the hand-over happens there and the taker's first drag has a
            // delta of 30, not 20.
            if (!Pressed.TakesDrag && Vector2.Distance(position, _pressPosition) >= DragHandOver && DragTaker(Pressed) is { } taker)
            {
                // The press becomes the scroll view's: the button lets go without a click, the view moves the whole way.
                Pressed.OnPointerUp(new PointerEvent(position, _pressPosition, delta));
                Pressed.OnPointerExit();
                Pressed = taker;
                taker.OnPointerDown(new PointerEvent(_pressPosition, _pressPosition, Vector2.Zero));
                delta = position - _pressPosition;
            }

            Pressed.OnPointerDrag(new PointerEvent(position, _pressPosition, delta));
        }

        // Separate from the press branch above, so a press and release arriving in one frame still
        // click.
        if (input.GetPointerUp() && Pressed is { } pressed)
        {
            // Cleared before the callbacks, so code they run already sees no current press.
            Pressed = null;
            var pointer = new PointerEvent(position, _pressPosition, position - _lastPosition);
            pressed.OnPointerUp(pointer);
            // Tested after OnPointerUp because that call may disable the handler, lock it or
            // switch off its canvas, and then no click must follow.
            if (ReferenceEquals(HandlerAt(position), pressed) && IsLive(pressed) && Accepts(pressed))
            {
                pressed.OnPointerClick(pointer);
            }
        }
        else if (Pressed is not null && !IsLive(Pressed))
        {
            // A handler disabled in mid-press gets no OnPointerUp; Button resets its own pressed
            // state in OnDisable.
            Pressed = null;
        }
    }

    private void Press(Vector2 position)
    {
        var handler = HandlerAt(position);
        // HandlerAt does not skip handlers that refuse, so a disabled button ends the press here
        // instead of letting it reach something further up or beneath.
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
        // Stored before the callbacks; a handler that is no longer live gets no exit call.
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

        // A hit graphic with no handler above it yields null; graphics beneath it are not tried.
        return null;
    }

    private void Scroll(Vector2 position, float notches)
    {
        // Unlike HandlerAt, this keeps climbing past handlers that do not take the wheel or do not
        // accept input, so scrolling over a button reaches the view around it.
        for (var t = system.HitTest(position)?.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is IPointerHandler { TakesScroll: true } handler && component.IsActiveAndEnabled && Accepts(handler))
                {
                    handler.OnPointerScroll(new PointerEvent(position, position, Vector2.Zero), notches);
                    return;
                }
            }
        }
    }

    // The nearest handler above the pressed one that moves with drags.
    private static IPointerHandler? DragTaker(IPointerHandler pressed)
    {
        if (pressed is not Component start)
        {
            return null;
        }

        // Starts at the parent, so a handler on the pressed object itself is not considered.
        for (var t = start.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is IPointerHandler { TakesDrag: true } handler && component.IsActiveAndEnabled && Accepts(handler))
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
