using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>The geometry slider and scroll bar share: a value along one axis of the control's rectangle.</summary>
internal static class SliderTrack
{
    public static bool IsVertical(SliderDirection direction) => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    public static bool IsReversed(SliderDirection direction) => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The share 0..1 along the track at <paramref name="canvasPoint"/>, or null when the control has no usable rectangle.</summary>
    public static float? ShareAt(UiElement element, SliderDirection direction, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(element.ToCanvas, out var toLocal))
        {
            return null;
        }

        var local = Vector2.Transform(canvasPoint, toLocal);
        var rect = element.LocalRect;
        var vertical = IsVertical(direction);
        var length = vertical ? rect.Height : rect.Width;
        if (length <= 0f)
        {
            return null;
        }

        var share = Math.Clamp(((vertical ? local.Y - rect.YMin : local.X - rect.XMin)) / length, 0f, 1f);
        return IsReversed(direction) ? 1f - share : share;
    }

    /// <summary>Anchors <paramref name="rect"/> to span <paramref name="from"/>..<paramref name="to"/> (shares) along the track and the whole cross axis.</summary>
    public static void Span(RectTransform? rect, SliderDirection direction, float from, float to)
    {
        if (rect == null)
        {
            return;
        }

        if (IsReversed(direction))
        {
            (from, to) = (1f - to, 1f - from);
        }

        if (IsVertical(direction))
        {
            rect.AnchorMin = new Vector2(0f, from);
            rect.AnchorMax = new Vector2(1f, to);
        }
        else
        {
            rect.AnchorMin = new Vector2(from, 0f);
            rect.AnchorMax = new Vector2(to, 1f);
        }

        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }
}
