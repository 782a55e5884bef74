using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Gives the image on its object the picture under <see cref="Key"/>, loaded when the object wakes up,
/// so a builder can name its art by key. The picture is released with the object.
/// </summary>
public sealed class PictureByKey : Component
{
    public string Key = string.Empty;

    private bool _holding;

    /// <summary>Adds an image showing the picture <paramref name="key"/> to <paramref name="target"/>.</summary>
    public static Image Show(SceneObject target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        target.AddComponent<PictureByKey>().Key = key;
        return image;
    }

    protected override void Awake()
    {
        var image = GetComponent<Image>()
            ?? throw new InvalidOperationException($"'{Name}' shows the picture '{Key}' but has no image.");

        Assets.LoadFor<Picture>(
            this,
            Key,
            picture =>
            {
                if (picture == null)
                {
                    Log.Error($"'{Name}' shows the picture '{Key}', which is not among the assets.");
                    return;
                }

                _holding = true;
                image.Picture = picture;
            },
            error => Log.Error($"'{Name}' shows the picture '{Key}', which could not be loaded: {error.Message}"));
    }

    protected override void OnDestroy()
    {
        if (_holding)
        {
            _holding = false;
            Assets.Release(Key);
        }
    }
}
