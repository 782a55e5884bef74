using System.Numerics;
using Raylib_cs;
using Tovik.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Tovik.Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = Tovik.Engine.UI.Image;

namespace Tovik.Engine.Raylib;

/// <summary>
/// The render point of the frame: the world's sprites under the main camera, then the canvases in sort order.
/// They are drawn straight into the window; only a run that must be able to take its last frame as a picture after
/// the fact (a screenshot at quit) draws into an off-screen target first and shows that, which costs a full-screen
/// copy per frame.
/// </summary>
internal sealed class RaylibRenderer : IFrameSystem, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly EngineRuntime _runtime;
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly CanvasSystem _canvases;
    private readonly WorldRenderList _world;
    private readonly List<Vector2> _rim = [];
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private Vector2[] _rimPixels = new Vector2[64];
    private Vector2[] _rimUvs = new Vector2[64];
    private RenderTexture2D _target;
    private Rect? _scissor;
    private readonly bool _keepLastFrame;
    private bool _drawnToWindow;

    public RaylibRenderer(EngineRuntime runtime, bool keepLastFrame)
    {
        _runtime = runtime;
        _keepLastFrame = keepLastFrame;
        _textures = new TextureCache(runtime.Log);
        _fonts = new FontCache(runtime);
        _canvases = CanvasSystem.Of(runtime);
        _world = runtime.Module<WorldRenderList>();
        _canvases.TextMeasurer = new RaylibTextMeasurer(_fonts);
        // A new measurer instance makes every text lay itself out again with the arrived font.
        _fonts.FontArrived += () => _canvases.TextMeasurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>Set by the host before the frame when the player asked for a screenshot (F12).</summary>
    public string? ScreenshotRequest { get; set; }

    public void Run()
    {
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        _textures.UploadPrepared();
        if (_keepLastFrame)
        {
            EnsureTarget(width, height);
            BeginTextureMode(_target);
            DrawSceneWhole(width, height);
            EndTextureMode();
            TakeRequestedScreenshot();
            BeginDrawing();
            ClearBackground(new RColor(0, 0, 0, 255));
            DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
            EndDrawing();
        }
        else
        {
            BeginDrawing();
            DrawSceneWhole(width, height);
            _drawnToWindow = true;

            // The frame is still in the back buffer until the swap, so a screenshot reads it from there.
            TakeRequestedScreenshot();
            EndDrawing();
        }

        _textures.Sweep();
    }

    /// <summary>
    /// Draws the frame; a frame that met pictures not yet rasterised has them rasterised side by side and is drawn
    /// again over the first try, so it shows whole, as if each had been rasterised where it was met.
    /// </summary>
    private void DrawSceneWhole(int width, int height)
    {
        _textures.Deferring = true;
        try
        {
            DrawScene(width, height);
        }
        finally
        {
            _textures.Deferring = false;
        }

        if (_textures.HasMisses)
        {
            _textures.RasteriseMisses();
            DrawScene(width, height);
        }
    }

    private void DrawScene(int width, int height)
    {
        // Blend colour as usual but add coverage to alpha, so the frame stays opaque where it is drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        var camera = _world.MainCamera;
        ClearBackground(camera is null ? new RColor(0, 0, 0, 255) : ToRaylib(camera.BackgroundColor));
        if (camera is not null)
        {
            DrawWorld(camera, width, height);
        }

        DrawCanvases(width, height);
        EndBlendMode();
    }

    private void TakeRequestedScreenshot()
    {
        if (ScreenshotRequest is { } path)
        {
            ScreenshotRequest = null;
            SaveScreenshot(path);
        }
    }

    /// <summary>Writes what the window shows now as a PNG; false (and a logged reason) if it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_target.Id == 0 && !_drawnToWindow)
        {
            _runtime.Log.Write(LogLevel.Warning, $"No frame has been drawn yet, so there is no screenshot for '{path}'.");
            return false;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Raylib_cs.Image image;
            if (_keepLastFrame)
            {
                image = LoadImageFromTexture(_target.Texture);
                ImageFlipVertical(ref image);
            }
            else
            {
                image = LoadImageFromScreen();
            }

            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var saved = ExportImage(image, path);
            UnloadImage(image);
            _runtime.Log.Write(saved ? LogLevel.Info : LogLevel.Error, saved ? $"Screenshot saved to {path}" : $"The screenshot could not be written to {path}");
            return saved;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Write(LogLevel.Error, $"The screenshot could not be written to {path}: {error.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
        }

        _target = LoadRenderTexture(width, height);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void DrawWorld(Engine.Camera camera, int width, int height)
    {
        var pixelsPerUnit = height / (2f * MathF.Max(camera.HalfHeight(new Vector2(width, height)), 1e-4f));
        var eye = camera.Transform.Position;
        var centre = new Vector2(width / 2f, height / 2f);
        var sprites = _world.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.Picture is not { } picture || !sprite.IsActiveAndEnabled || sprite.Color.A <= 0f)
            {
                continue;
            }

            var transform = sprite.Transform;
            var position = transform.Position;
            var scale = transform.LossyScale;
            var size = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
            if (size.X < 0.5f || size.Y < 0.5f)
            {
                continue;
            }

            if (_textures.Get(picture, size) is not { } texture)
            {
                continue;
            }

            var flipX = sprite.FlipX ^ (scale.X < 0f);
            var flipY = sprite.FlipY ^ (scale.Y < 0f);
            var source = new Rectangle(0, 0, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
            var at = centre + new Vector2((position.X - eye.X) * pixelsPerUnit, -(position.Y - eye.Y) * pixelsPerUnit);
            DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, size.X, size.Y), size / 2f, -transform.Rotation, ToRaylib(sprite.Color));
        }
    }

    private void DrawCanvases(int width, int height)
    {
        var scale = _canvases.Scale;
        var canvases = _canvases.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var list = _canvases.DrawList(canvases[c]);
            for (var g = 0; g < list.Count; g++)
            {
                var graphic = list[g];
                if (!graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                if (graphic.DrawColor.A <= 0f)
                {
                    // Not seen yet, likely about to fade in: its picture or letters are made ahead, off the frame that shows it.
                    if (graphic is UiImage { Picture: { } hidden } waiting)
                    {
                        PrepareImage(waiting, hidden, scale);
                    }
                    else if (graphic is Text quiet)
                    {
                        PrepareText(quiet, scale);
                    }

                    continue;
                }

                SetClip(graphic.ClipRect, scale, height);
                switch (graphic)
                {
                    case UiImage image:
                        DrawImage(image, scale, height);
                        break;
                    case Text text:
                        DrawText(text, scale, height);
                        break;
                    case RawImage raw:
                        DrawRawImage(raw, scale, height);
                        break;
                }
            }
        }

        SetClip(null, scale, height);
    }

    private void SetClip(Rect? clip, float scale, int height)
    {
        if (clip == _scissor)
        {
            return;
        }

        if (_scissor is not null)
        {
            EndScissorMode();
        }

        _scissor = clip;
        if (clip is { } r)
        {
            BeginScissorMode((int)MathF.Floor(r.X * scale), (int)MathF.Floor(height - (r.YMax * scale)), (int)MathF.Ceiling(r.Width * scale), (int)MathF.Ceiling(r.Height * scale));
        }
    }

    /// <summary>Has the picture of an image not drawn yet rasterised ahead at the size <see cref="DrawImage"/> would ask for.</summary>
    private void PrepareImage(UiImage image, Picture picture, float scale)
    {
        var pixels = PixelSize(image.DrawRect, image.ToCanvas, scale);
        var window = image.PictureWindow;
        if (pixels.X >= 0.5f && pixels.Y >= 0.5f)
        {
            _textures.Prepare(picture, pixels / (window.Max - window.Min));
        }
    }

    /// <summary>Has the font of a text not drawn yet loaded, and its letters built ahead at the size <see cref="DrawText"/> would ask for.</summary>
    private void PrepareText(Text text, float scale)
    {
        var pixelSize = text.FontSize * Vector2.TransformNormal(Vector2.UnitX, text.ToCanvas).Length() * scale;
        if (pixelSize >= 1f && _fonts.Resolve(text.Font, text.EffectiveFontKey) is { } asset)
        {
            _fonts.Prepare(asset, pixelSize);
        }
    }

    private void DrawImage(UiImage image, float scale, int height)
    {
        var rect = image.DrawRect;
        var color = ToRaylib(image.DrawColor);
        var toCanvas = image.ToCanvas;
        var texture = Rlgl.GetTextureIdDefault();
        var window = image.PictureWindow;
        var opaque = color.A == 255 && image.Picture is null;
        if (image.Picture is { } picture)
        {
            // With the picture cut to cover the rectangle, the whole picture is drawn larger than the rectangle.
            var pixels = PixelSize(rect, toCanvas, scale);
            var whole = pixels / (window.Max - window.Min);
            if (pixels.X < 0.5f || pixels.Y < 0.5f || _textures.Get(picture, whole) is not { } made)
            {
                return;
            }

            texture = made.Id;
            opaque = color.A == 255 && _textures.IsOpaque(picture);
        }

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, toCanvas, scale, height, texture, color, window);
            return;
        }

        var (min, max) = image.Type == ImageType.Filled ? FillGeometry.Linear(image.FillMethod, image.FillOrigin, image.FillAmount) : (Vector2.Zero, Vector2.One);
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        // Unit-square points (y up) to corners: top-left, bottom-left, bottom-right, top-right.
        Corner(0, new Vector2(min.X, max.Y), rect, toCanvas, scale, height, window);
        Corner(1, min, rect, toCanvas, scale, height, window);
        Corner(2, new Vector2(max.X, min.Y), rect, toCanvas, scale, height, window);
        Corner(3, max, rect, toCanvas, scale, height, window);
        if (opaque)
        {
            // Nothing shows through an opaque picture: drawn without blending, the software renderer writes its
            // pixels instead of reading and mixing every pixel beneath (a full-screen background is most of a frame).
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            QuadDrawer.Quad(texture, _corners, _uvs, color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }

        QuadDrawer.Quad(texture, _corners, _uvs, color);
    }

    private void DrawRawImage(RawImage image, float scale, int height)
    {
        if (image.Picture is not { } picture)
        {
            return;
        }

        var rect = image.LocalRect;
        var pixels = PixelSize(rect, image.ToCanvas, scale);
        var uv = image.UvRect;
        var needed = new Vector2(pixels.X / MathF.Max(MathF.Abs(uv.Width), 1e-3f), pixels.Y / MathF.Max(MathF.Abs(uv.Height), 1e-3f));
        if (pixels.X < 0.5f || pixels.Y < 0.5f || _textures.Get(picture, needed) is not { } texture)
        {
            return;
        }

        var window = (uv.Min, uv.Max);
        Corner(0, new Vector2(0f, 1f), rect, image.ToCanvas, scale, height, window);
        Corner(1, Vector2.Zero, rect, image.ToCanvas, scale, height, window);
        Corner(2, new Vector2(1f, 0f), rect, image.ToCanvas, scale, height, window);
        Corner(3, Vector2.One, rect, image.ToCanvas, scale, height, window);
        QuadDrawer.Quad(texture.Id, _corners, _uvs, ToRaylib(image.DrawColor));
    }

    private void DrawRadial(UiImage image, Rect rect, System.Numerics.Matrix3x2 toCanvas, float scale, int height, uint texture, RColor color, (Vector2 Min, Vector2 Max) window)
    {
        FillGeometry.Radial(image.FillOrigin, image.FillClockwise, image.FillAmount, _rim);
        if (_rim.Count < 2)
        {
            return;
        }

        if (_rimPixels.Length < _rim.Count)
        {
            _rimPixels = new Vector2[_rim.Count * 2];
            _rimUvs = new Vector2[_rim.Count * 2];
        }

        for (var i = 0; i < _rim.Count; i++)
        {
            _rimPixels[i] = ToPixel(rect, _rim[i], toCanvas, scale, height);
            _rimUvs[i] = Uv(_rim[i], window);
        }

        var centre = ToPixel(rect, new Vector2(0.5f, 0.5f), toCanvas, scale, height);
        QuadDrawer.Fan(texture, centre, Uv(new Vector2(0.5f, 0.5f), window), _rimPixels.AsSpan(0, _rim.Count), _rimUvs.AsSpan(0, _rim.Count), color);
    }

    private static readonly (float X, float Y)[] _rimOffsets = [(-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f)];

    private void DrawText(Text text, float scale, int height)
    {
        var toCanvas = text.ToCanvas;
        var unitX = Vector2.TransformNormal(Vector2.UnitX, toCanvas);
        var textScale = unitX.Length();
        var rotation = -MathF.Atan2(unitX.Y, unitX.X) * (180f / MathF.PI);
        var pixelSize = text.FontSize * textScale * scale;
        if (pixelSize < 1f)
        {
            return;
        }

        var asset = _fonts.Resolve(text.Font, text.EffectiveFontKey);
        if (asset is null && _fonts.IsArriving(text.Font, text.EffectiveFontKey))
        {
            // The scene does not change when the font arrives; the frame after must be drawn all the same.
            _runtime.Loop.Rest.DrawNextFrame();
            return;
        }

        var font = _fonts.Get(asset, pixelSize);
        var spacing = asset is null ? pixelSize / 10f : 0f;
        var baseColor = text.DrawColor;
        var tint = text.Tint;
        var lines = text.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            for (var s = 0; s < line.Segments.Count; s++)
            {
                var segment = line.Segments[s];
                if (string.IsNullOrWhiteSpace(segment.Text))
                {
                    continue;
                }

                // A coloured run keeps its own colour but fades with everything the text's own colour fades with.
                var color = segment.Color is { } own
                    ? new EColor(own.R * tint.R, own.G * tint.G, own.B * tint.B, own.A * baseColor.A)
                    : baseColor;
                var at = ToPixel(new Vector2(line.X + segment.X, line.Top), toCanvas, scale, height);
                if (text.Outline is { } rim)
                {
                    // The letters drawn around in the rim's colour first, a sixteenth of their size away.
                    var rimColor = ToRaylib(new EColor(rim.R, rim.G, rim.B, rim.A * baseColor.A));
                    var reach = MathF.Max(1f, pixelSize / 16f);
                    foreach (var (dx, dy) in _rimOffsets)
                    {
                        DrawTextPro(font, segment.Text, at + (new Vector2(dx, dy) * reach), Vector2.Zero, rotation, pixelSize, spacing, rimColor);
                    }
                }

                DrawTextPro(font, segment.Text, at, Vector2.Zero, rotation, pixelSize, spacing, ToRaylib(color));
            }
        }
    }

    private void Corner(int index, Vector2 unit, Rect rect, System.Numerics.Matrix3x2 toCanvas, float scale, int height, (Vector2 Min, Vector2 Max) window)
    {
        _corners[index] = ToPixel(rect, unit, toCanvas, scale, height);
        _uvs[index] = Uv(unit, window);
    }

    /// <summary>A point of the drawn square (y up) to texture coordinates (y down) inside the shown part of the picture.</summary>
    private static Vector2 Uv(Vector2 unit, (Vector2 Min, Vector2 Max) window)
    {
        var p = window.Min + ((window.Max - window.Min) * unit);
        return new Vector2(p.X, 1f - p.Y);
    }

    private static Vector2 ToPixel(Rect rect, Vector2 unit, System.Numerics.Matrix3x2 toCanvas, float scale, int height) =>
        ToPixel(rect.Min + (rect.Size * unit), toCanvas, scale, height);

    private static Vector2 ToPixel(Vector2 local, System.Numerics.Matrix3x2 toCanvas, float scale, int height)
    {
        var canvas = Vector2.Transform(local, toCanvas);
        return new Vector2(canvas.X * scale, height - (canvas.Y * scale));
    }

    private static Vector2 PixelSize(Rect rect, System.Numerics.Matrix3x2 toCanvas, float scale)
    {
        var x = Vector2.TransformNormal(new Vector2(rect.Width, 0f), toCanvas).Length();
        var y = Vector2.TransformNormal(new Vector2(0f, rect.Height), toCanvas).Length();
        return new Vector2(x, y) * scale;
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
