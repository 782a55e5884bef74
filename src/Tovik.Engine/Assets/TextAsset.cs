namespace Tovik.Engine;

/// <summary>A text file loaded by key: tables (JSON, CSV) and plain text.</summary>
public sealed class TextAsset
{
    public TextAsset(string key, string text)
    {
        Key = key;
        Text = text;
    }

    public string Key { get; }

    public string Text { get; }

    public override string ToString() => Key;
}
