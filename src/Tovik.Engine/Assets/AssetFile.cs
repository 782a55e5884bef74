namespace Tovik.Engine;

/// <summary>A file under the assets folder, handed to a loader.</summary>
public sealed class AssetFile
{
    internal AssetFile(string key, string path)
    {
        Key = key;
        Path = path;
    }

    /// <summary>The file name without its extension.</summary>
    public string Key { get; }

    public string Path { get; }

    /// <summary>The extension in lower case, with its dot (".svg").</summary>
    public string Extension => System.IO.Path.GetExtension(Path).ToLowerInvariant();

    public string ReadAllText() => File.ReadAllText(Path);

    public byte[] ReadAllBytes() => File.ReadAllBytes(Path);
}
