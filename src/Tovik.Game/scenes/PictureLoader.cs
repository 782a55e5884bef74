using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Gives a sprite or an image the picture under a key once it has loaded.</summary>
public static class PictureLoader
{
    public static void Into(SpriteRenderer sprite, string key) =>
        Assets.LoadFor<Picture>(sprite, key, picture => sprite.Picture = picture ?? throw Missing(key));

    public static void Into(Image image, string key) =>
        Assets.LoadFor<Picture>(image, key, picture => image.Picture = picture ?? throw Missing(key));

    internal static InvalidDataException Missing(string key) => new($"The picture '{key}' is not among the assets.");
}
