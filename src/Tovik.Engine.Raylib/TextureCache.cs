using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>Textures rasterised from pictures, sized by <see cref="RasterSize"/>; dropped when the picture is freed.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _gone = [];
    private readonly Logger _log;
    private int _frames;

    public TextureCache(Logger log) => _log = log;

    /// <summary>The texture for <paramref name="picture"/> drawn at <paramref name="pixels"/>, or null if it cannot be drawn.</summary>
    public Texture2D? Get(Picture picture, Vector2 pixels)
    {
        _entries.TryGetValue(picture, out var entry);
        if (entry is { Failed: true })
        {
            return null;
        }

        var size = RasterSize.Choose(picture.Size, pixels, entry is null ? null : (entry.Texture.Width, entry.Texture.Height));
        if (size is { } make)
        {
            try
            {
                var rgba = SvgRasterizer.Rasterize(picture, make.Width, make.Height);
                var texture = Upload(rgba, make.Width, make.Height);
                if (entry is not null)
                {
                    UnloadTexture(entry.Texture);
                }

                entry = new Entry(texture) { Opaque = IsOpaque(rgba) };
                _entries[picture] = entry;
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                _log.Write(LogLevel.Error, $"The picture '{picture.Key}' could not be rasterised: {error.Message}");
                if (entry is null)
                {
                    _entries[picture] = new Entry(default) { Failed = true };
                    return null;
                }
            }
        }

        return entry?.Texture;
    }

    /// <summary>Frees the textures of pictures the asset store has released; cheap enough to call every frame.</summary>
    /// <summary>Whether the picture's texture has no transparent pixel at all (as last rasterised).</summary>
    public bool IsOpaque(Picture picture) => _entries.TryGetValue(picture, out var entry) && entry.Opaque;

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
