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

        var size = _sizes[^1];
        foreach (var candidate in _sizes)
        {
            if (candidate >= pixelSize)
            {
                size = candidate;
                break;
            }
        }

        if (_fonts.TryGetValue((asset, size), out var font))
        {
            return font;
        }

        font = LoadFontFromMemory(asset.FileType, asset.Data, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0)
        {
            _runtime.Log.Write(LogLevel.Error, $"The font '{asset.Key}' could not be built at {size} px; the built-in font stands in.");
            font = GetFontDefault();
        }
        else
        {
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        _fonts[(asset, size)] = font;
        return font;
    }

    public void Dispose()
    {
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
