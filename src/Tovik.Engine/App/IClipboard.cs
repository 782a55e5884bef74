namespace Tovik.Engine;

/// <summary>The system clipboard; supplied by the host.</summary>
public interface IClipboard
{
    void SetText(string text);
}
