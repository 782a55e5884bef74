using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Gives a sprite or an image the picture under a key once it has loaded.</summary>
public static class PictureLoader
{
    public static async void Into(SpriteRenderer sprite, string key)
    {
        var picture = await Assets.LoadAsync<Picture>(key) ?? throw new InvalidDataException($"The picture '{key}' is not among the assets.");
        if (!sprite.IsDestroyed)
        {
            sprite.Picture = picture;
        }
    }

    public static async void Into(Image image, string key)
    {
        var picture = await Assets.LoadAsync<Picture>(key) ?? throw new InvalidDataException($"The picture '{key}' is not among the assets.");
        if (!image.IsDestroyed)
        {
            image.Picture = picture;
        }
    }
}
