using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The one way the builders give art by key: loads the picture under <see cref="Key"/> when its object wakes,
/// hands it to the image, sprite or component it was bound for, and gives back what it was given when the
/// object goes, whether the picture had arrived by then or not. One binder per key; an object may carry several.
/// </summary>
public sealed class PictureByKey : Component
{
    public string Key = string.Empty;

    private Action<Picture>? _use;
    private bool _awake;
    private bool _holding;

    /// <summary>Adds an image showing the picture <paramref name="key"/> to <paramref name="target"/> (or takes the one it has).</summary>
    public static Image Show(SceneObject target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        Bind(image, key, picture => image.Picture = picture);
        return image;
    }

    /// <summary>Gives <paramref name="sprite"/> the picture <paramref name="key"/>.</summary>
    public static void Show(SpriteRenderer sprite, string key)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Bind(sprite, key, picture => sprite.Picture = picture);
    }

    /// <summary>Hands the picture <paramref name="key"/> to <paramref name="use"/> once it has loaded; it is given back when <paramref name="owner"/>'s object goes.</summary>
    public static void Bind(Component owner, string key, Action<Picture> use)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(use);
        var binder = owner.SceneObject.AddComponent<PictureByKey>();
        binder.Key = key;
        binder._use = use;

        // Outside a build scope the binder has woken already, before it knew its key.
        if (binder._awake)
        {
            binder.Load();
        }
    }

    protected override void Awake()
    {
        _awake = true;
        if (!string.IsNullOrEmpty(Key))
        {
            Load();
        }
    }

    protected override void OnDestroy()
    {
        if (_holding)
        {
            _holding = false;
            Assets.Release(Key);
        }
    }

    private void Load()
    {
        var use = _use ?? ImageOfObject();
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
                use(picture);
            },
            error => Log.Error($"'{Name}' shows the picture '{Key}', which could not be loaded: {error.Message}"));
    }

    private Action<Picture> ImageOfObject()
    {
        var image = GetComponent<Image>()
            ?? throw new InvalidOperationException($"'{Name}' shows the picture '{Key}' but has no image.");
        return picture => image.Picture = picture;
    }
}
