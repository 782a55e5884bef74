using System.Numerics;

namespace Tovik.Engine;

/// <summary>
/// Draws a picture in the world, centred on its object, <see cref="PixelsPerUnit"/> picture units to a world unit,
/// scaled and rotated with the object. Higher <see cref="SortingOrder"/> draws on top; equal orders in the order they came alive.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private int _sortingOrder;

    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (IsActiveAndEnabled)
            {
                SceneObject.Runtime.Module<WorldRenderList>().MarkOrderDirty();
            }
        }
    }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The picture's size in world units before the object's scale.</summary>
    public Vector2 Size => Picture is null || PixelsPerUnit <= 0f ? Vector2.Zero : Picture.Size / PixelsPerUnit;

    internal long Sequence { get; set; }

    protected override void OnEnable() => SceneObject.Runtime.Module<WorldRenderList>().Add(this);

    protected override void OnDisable() => SceneObject.Runtime.Module<WorldRenderList>().Remove(this);
}
