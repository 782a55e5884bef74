using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Enlarges a full-window layer by <see cref="Zoom"/> while the window is taller than it is wide: the layer
/// still fills its parent exactly, but what it holds is laid out on a narrower page and drawn larger, so a
/// card or panel made for a wide window is not left a small strip in the middle of an upright one.
/// </summary>
public sealed class TallWindowZoom : Component
{
    public float Zoom = 1.4f;

    /// <summary>A zoom that enlarges a layer holding content <paramref name="contentWidth"/> wide as far as the window's width leaves room, at most 1.6.</summary>
    public static TallWindowZoom Add(SceneObject layer, float contentWidth)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var zoom = layer.AddComponent<TallWindowZoom>();
        zoom.Zoom = Math.Clamp((RectTransform.ReferenceSize.X - 120f) / contentWidth, 1f, 1.6f);
        return zoom;
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>Sizes and scales the layer for the window's shape now.</summary>
    public void Apply()
    {
        var rect = RectTransform!;
        var zoom = TallWindowPlace.IsTallWindow() ? Zoom : 1f;
        var parent = rect.ParentRect.Size;
        rect.SizeDelta = parent * ((1f / zoom) - 1f);
        rect.LocalScale = new Vector3(zoom, zoom, 1f);
    }
}
