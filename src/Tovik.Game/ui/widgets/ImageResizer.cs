using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Sizes an image to its picture's own size times a multiplier.</summary>
public class ImageResizer : Component
{
    /// <summary>The multiplier of <see cref="Resize()"/>.</summary>
    public float Multiplier = 1f;

    private Image? _image;

    /// <summary>Resizes with <see cref="Multiplier"/>.</summary>
    public void Resize() => Resize(Multiplier);

    /// <summary>Native size, then width and height times <paramref name="multiplier"/>.</summary>
    public void Resize(float multiplier)
    {
        _image ??= GetComponent<Image>();
        if (_image?.Picture == null || _image.RectTransform is not { } rect)
        {
            return;
        }

        _image.SetNativeSize();
        rect.SizeDelta *= multiplier;
    }
}
