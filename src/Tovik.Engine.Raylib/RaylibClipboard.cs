/*
 * Passes text straight to raylib's clipboard call and keeps no state.
 */
namespace Tovik.Engine.Raylib;

/// <summary>The window's clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
