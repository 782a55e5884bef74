using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>
/// Base of the components that live in a canvas: the layout step gives each one the rectangle of its object
/// (in its own unscaled frame) and the matrix from that frame to canvas units, once per frame.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>The object's rectangle before its own scale and rotation, in the frame <see cref="ToCanvas"/> maps.</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>Maps points of <see cref="LocalRect"/> to canvas units (y up).</summary>
    public Matrix3x2 ToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The canvas this element was laid out in last frame; null if it is not under a live canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The clip rectangle in canvas units from the masks above this element, if any.</summary>
    public Rect? ClipRect { get; internal set; }

    /// <summary>The axis-aligned bounds of the element in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = LocalRect;
            var a = Vector2.Transform(r.Min, ToCanvas);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), ToCanvas);
            var c = Vector2.Transform(r.Max, ToCanvas);
            var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), ToCanvas);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>True if <paramref name="canvasPoint"/> falls inside the element's (scaled, rotated) rectangle and its clip.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (ClipRect is { } clip && !clip.Contains(canvasPoint))
        {
            return false;
        }

        if (!Matrix3x2.Invert(ToCanvas, out var toLocal))
        {
            return false;
        }

        return LocalRect.Contains(Vector2.Transform(canvasPoint, toLocal));
    }

    /// <summary>Called by the layout step after the rectangle of this frame has been set.</summary>
    protected internal virtual void OnLayout()
    {
    }
}
