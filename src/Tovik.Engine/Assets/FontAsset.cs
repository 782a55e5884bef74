namespace Tovik.Engine;

/// <summary>A TrueType or OpenType font file, kept as bytes; the backend builds its glyphs at the sizes it draws.</summary>
public sealed class FontAsset
{
    public FontAsset(string key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        if (!HasFontSignature(data))
        {
            throw new AssetLoadException($"The font '{key}' is not a TrueType or OpenType file.");
        }

        Key = key;
        Data = data;
    }

    public string Key { get; }

    public byte[] Data { get; }

    /// <summary>".otf" for CFF outlines, else ".ttf"; the backend's font reader wants to be told.</summary>
    public string FileType => Data[0] == (byte)'O' ? ".otf" : ".ttf";

    public static FontAsset Load(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new FontAsset(file.Key, file.ReadAllBytes());
    }

    public override string ToString() => Key;

    private static bool HasFontSignature(byte[] data)
    {
        if (data.Length < 12)
        {
            return false;
        }

        var tag = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
        return tag is 0x00010000 or 0x4F54544F or 0x74727565; // 1.0, "OTTO", "true"
    }
}
