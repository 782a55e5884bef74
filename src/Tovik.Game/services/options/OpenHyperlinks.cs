using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Follows the link of a rich-text label that the pointer clicks, in the system browser.</summary>
public sealed class OpenHyperlinks : Component, IPointerHandler
{
    public Text Text = null!;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (Text.FindLink(pointer.Position) is not { Length: > 0 } link)
        {
            return;
        }
        Log.Info("Open URL " + link);
        Application.OpenUrl(link);
    }
}
