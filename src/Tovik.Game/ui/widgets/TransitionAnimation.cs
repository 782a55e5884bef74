using System.Collections;
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>Slides an element by a fixed distance from where it was created.</summary>
public class TransitionAnimation : Component
{
    /// <summary>The direction of the slide.</summary>
    public Direction Type;

    /// <summary>How far the element slides.</summary>
    public float Distance;

    /// <summary>Seconds the slide takes.</summary>
    public float Duration;

    /// <summary>The element moved (its anchored position is what a UI element's place is).</summary>
    public RectTransform? Rect;

    private Vector2 _origin;
    private bool _hasOrigin;
    private RoutineHandle _routine;

    /// <summary>The directions of a slide.</summary>
    public enum Direction
    {
        Up = 0,
        Down = 1,
        Right = 2,
        Left = 3,
    }

    /// <summary>Slides from the origin to the origin moved by <see cref="Distance"/>.</summary>
    public void Play()
    {
        if (!EnsureOrigin())
        {
            return;
        }

        var offset = Type switch
        {
            Direction.Up => new Vector2(0f, Distance),
            Direction.Down => new Vector2(0f, -Distance),
            Direction.Right => new Vector2(Distance, 0f),
            _ => new Vector2(-Distance, 0f),
        };

        if (_routine.IsRunning)
        {
            StopRoutine(_routine);
        }

        _routine = StartRoutine(Slide(_origin + offset));
    }

    /// <summary>Puts the element back at its origin at once.</summary>
    public void ResetAnimation()
    {
        if (_routine.IsRunning)
        {
            StopRoutine(_routine);
            _routine = default;
        }

        if (EnsureOrigin())
        {
            Rect!.AnchoredPosition = _origin;
        }
    }

    /// <inheritdoc/>
    protected override void Start() => EnsureOrigin();

    // The scene builder sets Rect after the component is added, so the origin is taken at the
    // first activation or use rather than in the creation hook.
    private bool EnsureOrigin()
    {
        Rect ??= Transform as RectTransform;
        if (Rect == null)
        {
            return false;
        }

        if (!_hasOrigin)
        {
            _origin = Rect.AnchoredPosition;
            _hasOrigin = true;
        }

        return true;
    }

    private IEnumerator Slide(Vector2 target)
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            Rect!.AnchoredPosition = Lerp(_origin, target, elapsed / Duration);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Rect!.AnchoredPosition = target;
        _routine = default;
    }

    private static Vector2 Lerp(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, Math.Clamp(t, 0f, 1f));
}
