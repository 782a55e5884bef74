using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Textures rasterised from pictures, sized by <see cref="RasterSize"/>; dropped when the picture is freed. While
/// <see cref="Deferring"/>, a picture to rasterise is only noted, so that a frame that meets many new pictures (a
/// scene's first) rasterises them side by side on the pool in <see cref="RasteriseMisses"/> and draws again. A picture
/// laid out but not yet seen (drawn fully transparent, before a fade-in) is rasterised ahead on the pool by
/// <see cref="Prepare"/>, so the frame that first shows it does not pay for it.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _gone = [];
    private readonly List<(Picture Picture, int Width, int Height)> _misses = [];
    private readonly Dictionary<Picture, (Task<byte[]> Pixels, int Width, int Height)> _ahead = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _arrived = [];
    private readonly Logger _log;
    private int _frames;

    public TextureCache(Logger log) => _log = log;

    /// <summary>True while a draw only notes the pictures it lacks (it draws what it has, or nothing, for them).</summary>
    public bool Deferring { get; set; }

    /// <summary>Pictures noted while <see cref="Deferring"/> and not yet rasterised.</summary>
    public bool HasMisses => _misses.Count > 0;

    /// <summary>The texture for <paramref name="picture"/> drawn at <paramref name="pixels"/>, or null if it cannot be drawn.</summary>
    public Texture2D? Get(Picture picture, Vector2 pixels)
    {
        if (_ahead.Count > 0 && _ahead.Remove(picture, out var ahead))
        {
            // Shown before its rasterising ahead has finished: what is left of it is shorter than starting again.
            Install(picture, ahead);
        }

        _entries.TryGetValue(picture, out var entry);
        if (entry is { Failed: true })
        {
            return null;
        }

        var size = RasterSize.Choose(picture.Size, pixels, entry is null ? null : (entry.Texture.Width, entry.Texture.Height));
        if (size is { } wanted && Deferring)
        {
            Note(picture, wanted);
            return entry?.Texture;
        }

        if (size is { } make)
        {
            byte[]? rgba = null;
            Exception? failure = null;
            try
            {
                rgba = SvgRasterizer.Rasterize(picture, make.Width, make.Height);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                failure = error;
            }

            Install(picture, rgba, make.Width, make.Height, failure);
            _entries.TryGetValue(picture, out entry);
        }

        return entry is { Failed: false } made ? made.Texture : null;
    }

    /// <summary>Rasterises the noted pictures at once on the pool, then uploads them here (the window's thread).</summary>
    public void RasteriseMisses()
    {
        var misses = _misses.ToArray();
        _misses.Clear();
        var pixels = new byte[]?[misses.Length];
        var errors = new Exception?[misses.Length];
        Parallel.For(0, misses.Length, i =>
        {
            try
            {
                pixels[i] = SvgRasterizer.Rasterize(misses[i].Picture, misses[i].Width, misses[i].Height);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                errors[i] = error;
            }
        });

        for (var i = 0; i < misses.Length; i++)
        {
            Install(misses[i].Picture, pixels[i], misses[i].Width, misses[i].Height, errors[i]);
        }
    }

    /// <summary>
    /// Starts rasterising on the pool a picture that is not seen yet, at the size it would be drawn at now; nothing
    /// if it is already made big enough or on its way.
    /// </summary>
    public void Prepare(Picture picture, Vector2 pixels)
    {
        if (_ahead.ContainsKey(picture) || picture.IsDisposed)
        {
            return;
        }

        _entries.TryGetValue(picture, out var entry);
        if (entry is { Failed: true }
            || RasterSize.Choose(picture.Size, pixels, entry is null ? null : (entry.Texture.Width, entry.Texture.Height)) is not { } size)
        {
            return;
        }

        _ahead[picture] = (Task.Run(() => SvgRasterizer.Rasterize(picture, size.Width, size.Height)), size.Width, size.Height);
    }

    /// <summary>Uploads the pictures rasterised ahead that have finished; called by the window's thread each drawn frame.</summary>
    public void UploadPrepared()
    {
        if (_ahead.Count == 0)
        {
            return;
        }

        foreach (var (picture, ahead) in _ahead)
        {
            if (ahead.Pixels.IsCompleted)
            {
                _arrived.Add(picture);
            }
        }

        foreach (var picture in _arrived)
        {
            _ahead.Remove(picture, out var ahead);
            Install(picture, ahead);
        }

        _arrived.Clear();
    }

    /// <summary>Waits for a picture rasterised ahead and uploads it; one freed meanwhile is dropped.</summary>
    private void Install(Picture picture, (Task<byte[]> Pixels, int Width, int Height) ahead)
    {
        byte[]? rgba = null;
        Exception? error = null;
        try
        {
            rgba = ahead.Pixels.GetAwaiter().GetResult();
        }
        catch (Exception failed) when (failed is not OutOfMemoryException)
        {
            error = failed;
        }

        if (!picture.IsDisposed)
        {
            Install(picture, rgba, ahead.Width, ahead.Height, error);
        }
    }

    /// <summary>Uploads one rasterised picture in place of its texture, or notes why it could not be made.</summary>
    private void Install(Picture picture, byte[]? rgba, int width, int height, Exception? error)
    {
        _entries.TryGetValue(picture, out var entry);
        if (rgba is null)
        {
            _log.Write(LogLevel.Error, $"The picture '{picture.Key}' could not be rasterised: {error?.Message}");
            if (entry is null)
            {
                _entries[picture] = new Entry(default) { Failed = true };
            }

            return;
        }

        var texture = Upload(rgba, width, height);
        if (entry is { Failed: false })
        {
            UnloadTexture(entry.Texture);
        }

        _entries[picture] = new Entry(texture) { Opaque = IsOpaque(rgba) };
    }

    /// <summary>Notes a picture to rasterise, once per frame, at the largest size it was asked for.</summary>
    private void Note(Picture picture, (int Width, int Height) size)
    {
        for (var i = 0; i < _misses.Count; i++)
        {
            if (ReferenceEquals(_misses[i].Picture, picture))
            {
                var known = _misses[i];
                _misses[i] = (picture, Math.Max(known.Width, size.Width), Math.Max(known.Height, size.Height));
                return;
            }
        }

        _misses.Add((picture, size.Width, size.Height));
    }

    /// <summary>Whether the picture's texture has no transparent pixel at all (as last rasterised).</summary>
    public bool IsOpaque(Picture picture) => _entries.TryGetValue(picture, out var entry) && entry.Opaque;

    /// <summary>Frees the textures of pictures the asset store has released; cheap enough to call every frame.</summary>
    public void Sweep()
    {
        if (++_frames % 120 != 0)
        {
            return;
        }

        foreach (var (picture, entry) in _entries)
        {
            if (picture.IsDisposed)
            {
                _gone.Add(picture);
                if (!entry.Failed)
                {
                    UnloadTexture(entry.Texture);
                }
            }
        }

        foreach (var picture in _gone)
        {
            _entries.Remove(picture);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        _ahead.Clear();
        foreach (var entry in _entries.Values)
        {
            if (!entry.Failed)
            {
                UnloadTexture(entry.Texture);
            }
        }

        _entries.Clear();
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Pictures are rasterised at about the size they are drawn, so plain bilinear sampling is enough;
            // mipmaps cost upload time and, with software OpenGL, a third of the frame.
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public bool Failed { get; init; }

        public bool Opaque { get; init; }
    }
}
