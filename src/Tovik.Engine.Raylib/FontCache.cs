using Raylib_cs;
using Tovik.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Raylib fonts built from font assets at a few pixel sizes (the smallest one at or above the size drawn), and
/// the fonts named only by key, loaded through the asset store on first use. Until a key's font arrives, or if it
/// never does, text falls back to the built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] _sizes = [16, 24, 32, 48, 64, 96, 128, 192];
    private static readonly int[] _codepoints = BuildCodepoints();

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<(FontAsset Font, int Size), Font> _fonts = [];
    private readonly Dictionary<string, Task<FontAsset?>> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset?> _resolved = new(StringComparer.Ordinal);
    private readonly Dictionary<(FontAsset Font, int Size), Task<BuiltFont>> _ahead = [];

    /// <summary>The space around each letter in the atlas, as raylib leaves it.</summary>
    private const int Padding = 4;

    public FontCache(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Raised when a font named by key has arrived, so laid-out text is measured again.</summary>
    public event Action? FontArrived;

    /// <summary>The font asset for a text: its own, else the one under its key once loaded.</summary>
    public FontAsset? Resolve(FontAsset? font, string? key)
    {
        if (font is not null || string.IsNullOrEmpty(key))
        {
            return font;
        }

        if (_resolved.TryGetValue(key, out var known))
        {
            return known;
        }

        if (!_byKey.TryGetValue(key, out var load))
        {
            load = _runtime.Assets.LoadAsync<FontAsset>(key);
            _byKey[key] = load;
        }

        if (!load.IsCompleted)
        {
            return null;
        }

        FontAsset? loaded = null;
        if (load.IsCompletedSuccessfully)
        {
            loaded = load.GetAwaiter().GetResult();
            if (loaded is null)
            {
                _runtime.Log.Write(LogLevel.Warning, $"The font '{key}' is not among the assets; the built-in font stands in.");
            }
        }
        else
        {
            _runtime.Log.Write(LogLevel.Warning, $"The font '{key}' could not be loaded ({load.Exception?.InnerException?.Message}); the built-in font stands in.");
        }

        _resolved[key] = loaded;
        if (loaded is not null)
        {
            FontArrived?.Invoke();
        }

        return loaded;
    }

    /// <summary>Whether the font a text names by key is still loading (after <see cref="Resolve"/> gave none); such a text waits rather than show the built-in font.</summary>
    public bool IsArriving(FontAsset? font, string? key) => font is null && !string.IsNullOrEmpty(key) && !_resolved.ContainsKey(key);

    /// <summary>The raylib font to draw <paramref name="asset"/> at <paramref name="pixelSize"/>.</summary>
    public Font Get(FontAsset? asset, float pixelSize)
    {
        if (asset is null)
        {
            return GetFontDefault();
        }

        var size = SizeFor(pixelSize);
        if (_fonts.TryGetValue((asset, size), out var font))
        {
            return font;
        }

        if (_ahead.Remove((asset, size), out var ahead))
        {
            // Shown before its building ahead has finished: what is left of it is shorter than starting again.
            font = Finish(ahead.GetAwaiter().GetResult());
        }
        else if (IsOutline(asset))
        {
            font = Finish(BuildData(asset, size));
        }
        else
        {
            font = LoadFontFromMemory(asset.FileType, asset.Data, size, _codepoints, _codepoints.Length);
            if (font.Texture.Id != 0)
            {
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
        }

        if (font.Texture.Id == 0)
        {
            _runtime.Log.Write(LogLevel.Error, $"The font '{asset.Key}' could not be built at {size} px; the built-in font stands in.");
            font = GetFontDefault();
        }

        _fonts[(asset, size)] = font;
        return font;
    }

    /// <summary>
    /// Starts building on the pool the letters of a font a text not seen yet will be drawn in (all but the upload), so
    /// the frame that first shows the text does not build them.
    /// </summary>
    public void Prepare(FontAsset asset, float pixelSize)
    {
        var size = SizeFor(pixelSize);
        if (!IsOutline(asset) || _fonts.ContainsKey((asset, size)) || _ahead.ContainsKey((asset, size)))
        {
            return;
        }

        _ahead[(asset, size)] = Task.Run(() => BuildData(asset, size));
    }

    private static int SizeFor(float pixelSize)
    {
        foreach (var candidate in _sizes)
        {
            if (candidate >= pixelSize)
            {
                return candidate;
            }
        }

        return _sizes[^1];
    }

    /// <summary>Outline fonts are built here in two halves; anything else goes to raylib whole, as it decides.</summary>
    private static bool IsOutline(FontAsset asset) =>
        asset.FileType.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || asset.FileType.Equals(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The processor's half of building a font, as raylib builds one from memory, safe on any thread: the letters,
    /// their atlas and its smaller levels (the 2x2 averages the graphics driver would make, made here because a
    /// software driver takes a tenth of a second for them on the window's thread).
    /// </summary>
    private static unsafe BuiltFont BuildData(FontAsset asset, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = asset.Data)
        fixed (int* codepoints = _codepoints)
        {
            glyphs = LoadFontData(data, asset.Data.Length, size, codepoints, _codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, _codepoints.Length, size, Padding, 0);
        for (var i = 0; i < _codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }

        var levels = Mipmaps(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out var count);
        var built = new BuiltFont(size, (nint)glyphs, (nint)recs, levels, atlas.Width, atlas.Height, count);
        UnloadImage(atlas);
        return built;
    }

    /// <summary>The window's half: uploads the atlas with its levels and makes the font of it.</summary>
    private static unsafe Font Finish(BuiltFont built)
    {
        if (built.Glyphs == 0)
        {
            return default;
        }

        var font = new Font
        {
            BaseSize = built.Size,
            GlyphCount = _codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)built.Glyphs,
            Recs = (Rectangle*)built.Recs,
        };
        fixed (byte* levels = built.Levels)
        {
            var image = new Raylib_cs.Image
            {
                Data = levels,
                Width = built.Width,
                Height = built.Height,
                Mipmaps = built.Mipmaps,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            font.Texture = LoadTextureFromImage(image);
        }

        if (font.Texture.Id != 0)
        {
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        return font;
    }

    /// <summary>The atlas (grey and alpha, two bytes a pixel) with every smaller level after it, each the rounded 2x2 average of the one before.</summary>
    internal static byte[] Mipmaps(ReadOnlySpan<byte> level0, int width, int height, out int count)
    {
        var total = 0;
        count = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 2;
            count++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var all = new byte[total];
        level0.CopyTo(all);
        var from = 0;
        var to = level0.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(y * 2, h - 1);
                var y1 = Math.Min((y * 2) + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(x * 2, w - 1);
                    var x1 = Math.Min((x * 2) + 1, w - 1);
                    for (var c = 0; c < 2; c++)
                    {
                        var sum = all[from + (((y0 * w) + x0) * 2) + c] + all[from + (((y0 * w) + x1) * 2) + c]
                            + all[from + (((y1 * w) + x0) * 2) + c] + all[from + (((y1 * w) + x1) * 2) + c];
                        all[to + (((y * nw) + x) * 2) + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            from = to;
            to += nw * nh * 2;
            w = nw;
            h = nh;
        }

        return all;
    }

    /// <summary>What <see cref="BuildData"/> made: native letter data (freed with the font) and the atlas's levels.</summary>
    private readonly record struct BuiltFont(int Size, nint Glyphs, nint Recs, byte[] Levels, int Width, int Height, int Mipmaps);

    public void Dispose()
    {
        foreach (var ahead in _ahead.Values)
        {
            var made = Finish(ahead.GetAwaiter().GetResult());
            if (made.Texture.Id != 0)
            {
                UnloadFont(made);
            }
        }

        _ahead.Clear();
        var builtIn = GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                UnloadFont(font);
            }
        }

        _fonts.Clear();
    }

    /// <summary>Printable ASCII and the Latin-1 and Latin Extended-A letters the translations use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }
}
