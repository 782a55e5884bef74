using System.Numerics;
using Tovik.Engine.Hosting;

namespace Tovik.Engine.UI;

/// <summary>
/// The canvases of one engine run. At the layout point of every frame it computes the rectangle of every
/// element under a live canvas, builds the draw lists the renderer reads, and then hands the frame's pointer
/// press and release to the topmost element under the pointer.
/// </summary>
public sealed class CanvasSystem : IEngineModule, IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Canvas> _roots = [];
    private readonly Dictionary<Canvas, List<Graphic>> _drawLists = [];
    private readonly List<Graphic> _previouslyDrawn = [];
    private readonly List<UiElement> _elements = [];
    private readonly PointerDispatch _pointer;
    private long _sequence;
    private bool _orderDirty;

    public CanvasSystem() => _pointer = new PointerDispatch(this);

    /// <summary>The window size in pixels; the host keeps it current, the headless host leaves the reference size.</summary>
    public Vector2 WindowSize { get; set; } = Canvas.ReferenceSize;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Canvas.ScaleFor(WindowSize);

    /// <summary>The size of every top-level canvas in canvas units: the reference size grown in one direction to the window's proportions.</summary>
    public Vector2 CanvasSize => Canvas.SizeFor(WindowSize);

    /// <summary>The font key of texts that name none (set it before texts are laid out); null leaves them to the backend's built-in font.</summary>
    public string? DefaultFontKey { get; set; }

    /// <summary>Measures text for layout; the desktop backend installs one that reads the real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The live top-level canvases in drawing order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    /// <summary>The pointer handler that took the current press, if any.</summary>
    public IPointerHandler? PressedHandler => _pointer.Pressed;

    public static CanvasSystem Of(EngineRuntime runtime) => runtime.Module<CanvasSystem>();

    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Loop.LayoutSystems.Add(this);
    }

    /// <summary>The graphics of <paramref name="canvas"/> in drawing order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList(Canvas canvas) =>
        _drawLists.TryGetValue(canvas, out var list) ? list : [];

    /// <summary>The layout point: rectangles, draw lists, then the pointer.</summary>
    public void Run()
    {
        Layout();
        _pointer.Dispatch();
    }

    /// <summary>Lays out every live canvas now (the frame does it at its layout point; tests and tools may call it in between).</summary>
    public void Layout()
    {
        if (_orderDirty)
        {
            SortCanvases();
        }

        foreach (var graphic in _previouslyDrawn)
        {
            graphic.IsDrawn = false;
        }

        _previouslyDrawn.Clear();
        _roots.Clear();
        var size = CanvasSize;
        foreach (var canvas in _sorted)
        {
            var list = _drawLists[canvas];
            list.Clear();
            if (IsNested(canvas))
            {
                // A canvas inside another is laid out and drawn as part of the outer one.
                continue;
            }

            _roots.Add(canvas);
            canvas.Size = size;
            if (canvas.RectTransform is { } root)
            {
                root.AnchorMin = Vector2.Zero;
                root.AnchorMax = Vector2.Zero;
                root.Pivot = Vector2.Zero;
                root.AnchoredPosition = Vector2.Zero;
                root.SizeDelta = size;
            }

            _elements.Clear();
            var rect = new Rect(0f, 0f, size.X, size.Y);
            Visit(canvas, canvas.SceneObject, rect, Matrix3x2.Identity, null, list);
            foreach (var graphic in list)
            {
                graphic.IsDrawn = true;
                _previouslyDrawn.Add(graphic);
            }

            foreach (var element in _elements)
            {
                element.OnLayout();
            }
        }
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="canvasPoint"/>, over all canvases.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        for (var c = _roots.Count - 1; c >= 0; c--)
        {
            // A canvas switched off by a handler earlier in this frame is gone from the lists already.
            if (!_drawLists.TryGetValue(_roots[c], out var list))
            {
                continue;
            }

            for (var i = list.Count - 1; i >= 0; i--)
            {
                var graphic = list[i];
                // A group that is only not interactable still stops the pointer; its controls just do not act.
                if (graphic.RaycastTarget && graphic.Contains(canvasPoint) && CanvasGroup.TakesHits(graphic.Transform))
                {
                    return graphic;
                }
            }
        }

        return null;
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
        _drawLists[canvas] = [];
        _orderDirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _drawLists.Remove(canvas);
            _orderDirty = true;
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var canvas in _canvases)
        {
            // Insertion keeps equal sort orders in the order the canvases came alive.
            var at = _sorted.Count;
            while (at > 0 && Before(canvas, _sorted[at - 1]))
            {
                at--;
            }

            _sorted.Insert(at, canvas);
        }

        _orderDirty = false;
    }

    private static bool IsNested(Canvas canvas) =>
        canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true };

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    private void Visit(Canvas canvas, SceneObject node, Rect rect, Matrix3x2 toCanvas, Rect? clip, List<Graphic> draw)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element || !element.IsActiveAndEnabled)
            {
                continue;
            }

            element.LocalRect = rect;
            element.ToCanvas = toCanvas;
            element.Canvas = canvas;
            element.ClipRect = clip;
            _elements.Add(element);
            if (element is Graphic graphic)
            {
                draw.Add(graphic);
            }
            else if (element is RectMask mask && mask.Enabled)
            {
                var bounds = element.CanvasRect;
                clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
            }
        }

        var transform = node.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy || child is not RectTransform childRect)
            {
                continue;
            }

            var childRectValue = RectTransform.Compute(rect, childRect.AnchorMin, childRect.AnchorMax, childRect.Pivot, childRect.AnchoredPosition, childRect.SizeDelta);
            var childToCanvas = LocalMatrix(childRect, childRectValue) * toCanvas;
            Visit(canvas, child.SceneObject, childRectValue, childToCanvas, clip, draw);
        }
    }

    /// <summary>Scale and rotation act about the pivot, like the rect transform's own placement.</summary>
    private static Matrix3x2 LocalMatrix(RectTransform rect, Rect placed)
    {
        var scale = rect.LocalScale;
        var rotation = rect.LocalRotation;
        if (scale.X == 1f && scale.Y == 1f && rotation == 0f)
        {
            return Matrix3x2.Identity;
        }

        var pivot = placed.Min + (placed.Size * rect.Pivot);
        return Matrix3x2.CreateTranslation(-pivot)
            * Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivot);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var minX = MathF.Max(a.XMin, b.XMin);
        var minY = MathF.Max(a.YMin, b.YMin);
        var maxX = MathF.Min(a.XMax, b.XMax);
        var maxY = MathF.Min(a.YMax, b.YMax);
        return new Rect(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
    }
}
