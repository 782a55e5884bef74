using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>An image that shows an icon of the icon table at its own size.</summary>
public class IconImage : Component
{
    /// <summary>The image.</summary>
    public Image? Icon;

    /// <summary>Sizes the image after each change.</summary>
    public ImageResizer? Resizer;

    /// <summary>Shows <paramref name="icon"/> and resizes it with the resizer's multiplier.</summary>
    public void SetIcon(Enum.Icon icon)
    {
        if (Icon != null)
        {
            Icon.Picture = DataStatic.Instance?.IconSpriteData?.GetValueOrDefault(icon);
        }

        Resizer?.Resize();
    }

    /// <summary>Sets the resizer's multiplier to <paramref name="resize"/>, then shows <paramref name="icon"/>.</summary>
    public void SetIcon(Enum.Icon icon, float resize)
    {
        if (Resizer != null)
        {
            Resizer.Multiplier = resize;
        }

        SetIcon(icon);
    }
}
