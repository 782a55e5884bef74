using System.Numerics;

namespace Tovik.Engine;

/// <summary>
/// An orthographic view of the world: <see cref="OrthographicSize"/> world units from the centre of the view to its
/// top edge, the width following the window's proportions. The first live camera is the main one.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// The narrowest view (width over height) that still shows the world's whole width; a narrower window sees
    /// more above and below instead of losing the sides. 0 lets the width follow the window.
    /// </summary>
    public float MinimumAspect { get; set; }

    /// <summary>The colour the view is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public static Camera? Main => EngineRuntime.Current?.Module<WorldRenderList>().MainCamera;

    /// <summary>The world point seen at <paramref name="canvasPoint"/> of a view <paramref name="canvasSize"/> large (both in canvas units, y up).</summary>
    public Vector2 CanvasToWorld(Vector2 canvasPoint, Vector2 canvasSize)
    {
        var unitsPerCanvas = 2f * HalfHeight(canvasSize) / canvasSize.Y;
        var centre = Transform.Position;
        return new Vector2(centre.X, centre.Y) + ((canvasPoint - (canvasSize / 2f)) * unitsPerCanvas);
    }

    /// <summary>The canvas point (y up) at which <paramref name="world"/> is seen in a view <paramref name="canvasSize"/> large.</summary>
    public Vector2 WorldToCanvas(Vector3 world, Vector2 canvasSize)
    {
        var canvasPerUnit = canvasSize.Y / (2f * HalfHeight(canvasSize));
        var centre = Transform.Position;
        return (canvasSize / 2f) + (new Vector2(world.X - centre.X, world.Y - centre.Y) * canvasPerUnit);
    }

    /// <summary>World units from the centre to the top edge of a view <paramref name="viewSize"/> large (any units).</summary>
    public float HalfHeight(Vector2 viewSize)
    {
        var aspect = viewSize.Y > 0f ? viewSize.X / viewSize.Y : 0f;
        return aspect > 0f && aspect < MinimumAspect ? OrthographicSize * MinimumAspect / aspect : OrthographicSize;
    }

    protected override void OnEnable() => SceneObject.Runtime.Module<WorldRenderList>().Add(this);

    protected override void OnDisable() => SceneObject.Runtime.Module<WorldRenderList>().Remove(this);
}
