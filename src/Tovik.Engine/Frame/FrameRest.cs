using System.Numerics;
using System.Runtime.CompilerServices;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik.Engine;

/// <summary>
/// Decides at the render point whether a frame is drawn. The rule, written down here once: a frame is drawn when
/// what it would show differs from the last drawn frame (anything the world's sprites, the camera or the canvases'
/// draw lists would draw differently: a tween, an animation, a video, a routine, input, a resized window all show up
/// there), when something outside the scene asks for it (<see cref="DrawNextFrame"/>), or while
/// <see cref="KeepDrawing"/> holds (a run in play). Otherwise the draw systems do not run: the window keeps showing
/// the last frame, and a software renderer, which spends nearly all of a frame rasterising, rests. Everything else in
/// the frame (input, hooks, routines, layout) runs at the frame rate as always, so timed changes keep their pace.
/// </summary>
public sealed class FrameRest : IEngineModule
{
    private CanvasSystem _canvases = null!;
    private WorldRenderList _world = null!;
    private ulong _drawn;
    private bool _hasDrawn;
    private volatile bool _asked;

    /// <summary>Off draws every frame.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Draws every frame while set, changed or not: a run in play keeps its full rate.</summary>
    public bool KeepDrawing { get; set; }

    public long FramesDrawn { get; private set; }

    public long FramesSkipped { get; private set; }

    /// <summary>Whether the draw systems ran in the last frame.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>The rest of the running engine.</summary>
    public static FrameRest Current => EngineRuntime.Require().Loop.Rest;

    public static FrameRest Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Module<FrameRest>();
    }

    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _canvases = runtime.Module<CanvasSystem>();
        _world = runtime.Module<WorldRenderList>();
    }

    /// <summary>
    /// Draws the next frame whatever the scene shows: for what the scene does not hold (a font or picture that was
    /// still arriving, a screenshot, a window shown again). Safe from any thread.
    /// </summary>
    public void DrawNextFrame() => _asked = true;

    /// <summary>A frame that is not shown at all (one of several run in a host frame): nothing is drawn or compared.</summary>
    internal void NotDrawn() => LastFrameDrawn = false;

    /// <summary>Called once per frame at the render point; true when the draw systems are to run.</summary>
    internal bool Decide()
    {
        if (!Enabled || KeepDrawing)
        {
            // Nothing to compare while every frame is drawn; the first frame after is drawn and compared from.
            _hasDrawn = false;
            _asked = false;
            FramesDrawn++;
            LastFrameDrawn = true;
            return true;
        }

        var shown = Fingerprint();
        var draw = _asked || !_hasDrawn || shown != _drawn;
        _asked = false;
        if (draw)
        {
            _drawn = shown;
            _hasDrawn = true;
            FramesDrawn++;
        }
        else
        {
            FramesSkipped++;
        }

        LastFrameDrawn = draw;
        return draw;
    }

    /// <summary>A digest of everything the renderer reads to draw a frame; equal digests draw equal frames.</summary>
    private ulong Fingerprint()
    {
        var hash = new Digest();
        hash.Add(_canvases.WindowSize);
        if (_world.MainCamera is { } camera)
        {
            hash.Add(camera.BackgroundColor);
            hash.Add(camera.Transform.Position);
            hash.Add(camera.OrthographicSize);
            hash.Add(camera.MinimumAspect);
            var sprites = _world.Sprites;
            for (var i = 0; i < sprites.Count; i++)
            {
                AddSprite(ref hash, sprites[i]);
            }
        }

        var canvases = _canvases.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            hash.Add(c);
            var list = _canvases.DrawList(canvases[c]);
            for (var g = 0; g < list.Count; g++)
            {
                // A kind of graphic the digest does not know might change unseen: such a frame never rests.
                if (!AddGraphic(ref hash, list[g]))
                {
                    _asked = true;
                }
            }
        }

        return hash.Value;
    }

    private static void AddSprite(ref Digest hash, SpriteRenderer sprite)
    {
        if (sprite.Picture is not { } picture || !sprite.IsActiveAndEnabled)
        {
            hash.Add(0);
            return;
        }

        var transform = sprite.Transform;
        hash.Add(picture);
        hash.Add(picture.Size);
        hash.Add(sprite.Color);
        hash.Add(transform.Position);
        hash.Add(transform.LossyScale);
        hash.Add(transform.Rotation);
        hash.Add(sprite.Size);
        hash.Add((sprite.FlipX ? 1 : 0) | (sprite.FlipY ? 2 : 0));
    }

    /// <summary>Adds what the renderer reads of <paramref name="graphic"/>; false for a kind of graphic it does not know.</summary>
    private static bool AddGraphic(ref Digest hash, Graphic graphic)
    {
        if (!graphic.IsActiveAndEnabled)
        {
            hash.Add(0);
            return true;
        }

        hash.Add(graphic.DrawColor);
        hash.Add(graphic.LocalRect);
        hash.Add(graphic.ToCanvas);
        hash.Add(graphic.ClipRect is { } clip ? clip : new Rect(-1f, -1f, -1f, -1f));
        switch (graphic)
        {
            case Image image:
                hash.Add(1);
                hash.Add(image.Picture);
                hash.Add(image.DrawRect);
                hash.Add(image.PictureWindow.Min);
                hash.Add(image.PictureWindow.Max);
                hash.Add((int)image.Type | ((int)image.FillMethod << 4) | (image.FillOrigin << 8) | (image.FillClockwise ? 1 << 16 : 0));
                hash.Add(image.FillAmount);
                break;
            case RawImage raw:
                hash.Add(2);
                hash.Add(raw.Picture);
                hash.Add(raw.UvRect);
                break;
            case Text text:
                hash.Add(3);
                AddText(ref hash, text);
                break;
            default:
                return false;
        }

        return true;
    }

    private static void AddText(ref Digest hash, Text text)
    {
        hash.Add(text.FontSize);
        hash.Add(text.Tint);
        hash.Add(text.Font);
        hash.Add(text.EffectiveFontKey?.GetHashCode(StringComparison.Ordinal) ?? 0);
        var lines = text.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            hash.Add(line.X);
            hash.Add(line.Top);
            var segments = line.Segments;
            for (var s = 0; s < segments.Count; s++)
            {
                var segment = segments[s];
                hash.Add(segment.Text.GetHashCode(StringComparison.Ordinal));
                hash.Add(segment.X);
                hash.Add(segment.Color ?? new Color(-1f, -1f, -1f, -1f));
            }
        }
    }

    /// <summary>A 64-bit running digest; collisions between two different frames are vanishingly rare.</summary>
    private struct Digest
    {
        private ulong _value;

        public readonly ulong Value => _value;

        public void Add(int value) => Add(unchecked((ulong)(uint)value));

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(object? reference) => Add(reference is null ? 0 : RuntimeHelpers.GetHashCode(reference));

        public void Add(Vector2 value)
        {
            Add(value.X);
            Add(value.Y);
        }

        public void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }

        public void Add(Color value)
        {
            Add(value.R);
            Add(value.G);
            Add(value.B);
            Add(value.A);
        }

        public void Add(Rect value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Width);
            Add(value.Height);
        }

        public void Add(Matrix3x2 value)
        {
            Add(value.M11);
            Add(value.M12);
            Add(value.M21);
            Add(value.M22);
            Add(value.M31);
            Add(value.M32);
        }

        private void Add(ulong value) => _value = unchecked((BitOperations.RotateLeft(_value ^ value, 27) * 0x9E3779B97F4A7C15UL) + 0x632BE59BD9B4E019UL);
    }
}
