namespace Tovik.Engine.Hosting;

/// <summary>Stands in for the clipboard without a desktop: keeps what was copied last.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
