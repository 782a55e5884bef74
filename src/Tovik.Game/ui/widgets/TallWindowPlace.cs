using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// A second place for an element while the window is taller than it is wide (a phone held upright), and
/// back to its own place otherwise: a row of a wide window becomes a column, a small title a large one.
/// The place is taken before every layout, so a window turned upright is laid out in the same frame.
/// </summary>
public sealed class TallWindowPlace : Component
{
    /// <summary>The anchor (both corners) in a tall window; null keeps the element's own.</summary>
    public Vector2? Anchor;

    /// <summary>The height of both anchors in a tall window, their sideways places kept; null keeps them (or <see cref="Anchor"/> sets them).</summary>
    public float? AnchorY;

    /// <summary>The anchored position in a tall window.</summary>
    public Vector2 Position;

    /// <summary>The size in a tall window; null keeps the element's own.</summary>
    public Vector2? Size;

    /// <summary>The scale in a tall window.</summary>
    public float Scale = 1f;

    /// <summary>Called with true when the element moves to its tall place and with false when it moves back.</summary>
    public Action<bool>? Changed;

    private (Vector2 Min, Vector2 Max, Vector2 Position, Vector2 Size, Vector3 Scale) _own;
    private bool _tall;
    private Transform? _home;

    /// <summary>Whether the window is taller than it is wide.</summary>
    public static bool IsTallWindow() =>
        EngineRuntime.Current is { } runtime && CanvasSystem.Of(runtime).CanvasSize is var size && size.Y > size.X;

    /// <summary>Whether the element stands in its tall place now.</summary>
    public bool IsTall => _tall;

    protected override void Awake()
    {
        var rect = RectTransform!;
        _home = Transform.Parent;
        _own = (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>Moves the element to the place the window's shape asks for, if it is not there yet.</summary>
    public void Apply()
    {
        // Lifted out by the guided tour, it stands where the tour put it until it is home again.
        if (Transform.Parent != _home)
        {
            return;
        }

        var rect = RectTransform!;
        var tall = IsTallWindow();
        var position = tall ? Position : _own.Position;
        if (tall == _tall)
        {
            // Put home by someone who knew only its wide place (the tour does that): back to this shape's place.
            if (rect.AnchoredPosition != position)
            {
                rect.AnchoredPosition = position;
            }

            return;
        }

        _tall = tall;
        if (tall)
        {
            if (Anchor is { } anchor)
            {
                (rect.AnchorMin, rect.AnchorMax) = (anchor, anchor);
            }
            else if (AnchorY is { } y)
            {
                (rect.AnchorMin, rect.AnchorMax) = (new Vector2(rect.AnchorMin.X, y), new Vector2(rect.AnchorMax.X, y));
            }

            rect.AnchoredPosition = Position;
            rect.SizeDelta = Size ?? _own.Size;
            rect.LocalScale = new Vector3(Scale, Scale, 1f);
        }
        else
        {
            (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale) = _own;
        }

        Changed?.Invoke(tall);
    }
}
