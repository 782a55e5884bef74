using Tovik.Engine.UI;

namespace Tovik.Engine.Animation;

/// <summary>Reads and writes the alpha of whatever an object shows: its canvas group, else its UI graphic, else its sprite.</summary>
internal sealed class AlphaAccess
{
    private readonly CanvasGroup? _group;
    private readonly Graphic? _graphic;
    private readonly SpriteRenderer? _sprite;

    private AlphaAccess(CanvasGroup? group, Graphic? graphic, SpriteRenderer? sprite)
    {
        _group = group;
        _graphic = graphic;
        _sprite = sprite;
    }

    /// <summary>The access for <paramref name="target"/>, or null when it shows nothing with an alpha.</summary>
    public static AlphaAccess? Find(SceneObject target)
    {
        var group = target.GetComponent<CanvasGroup>();
        if (group != null)
        {
            return new AlphaAccess(group, null, null);
        }

        var graphic = target.GetComponent<Graphic>();
        if (graphic != null)
        {
            return new AlphaAccess(null, graphic, null);
        }

        var sprite = target.GetComponent<SpriteRenderer>();
        return sprite == null ? null : new AlphaAccess(null, null, sprite);
    }

    /// <summary>Whether <see cref="Find"/> would pick the same component of <paramref name="target"/> now.</summary>
    public bool IsFor(SceneObject target)
    {
        var group = target.GetComponent<CanvasGroup>();
        if (group != null)
        {
            return group == _group;
        }

        var graphic = target.GetComponent<Graphic>();
        if (graphic != null)
        {
            return graphic == _graphic;
        }

        var sprite = target.GetComponent<SpriteRenderer>();
        return sprite != null && sprite == _sprite;
    }

    public float Get() => _group?.Alpha ?? _graphic?.Color.A ?? _sprite!.Color.A;

    public void Set(float alpha)
    {
        if (_group != null)
        {
            _group.Alpha = alpha;
        }
        else if (_graphic != null)
        {
            _graphic.Color = _graphic.Color.WithAlpha(alpha);
        }
        else
        {
            _sprite!.Color = _sprite.Color.WithAlpha(alpha);
        }
    }
}
