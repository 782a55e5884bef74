namespace Tovik.Engine;

/// <summary>An asset was found but could not be turned into what was asked for; the message names the key and the file.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
