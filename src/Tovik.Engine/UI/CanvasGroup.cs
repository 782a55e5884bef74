namespace Tovik.Engine.UI;

/// <summary>
/// Fades and locks a whole UI subtree at once: its <see cref="Alpha"/> multiplies the colour of
/// everything drawn below it, and while <see cref="BlocksRaycasts"/> is false nothing below it
/// takes the pointer. Groups nest: alphas multiply, and any blocking group up the tree wins.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below take input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the subtree takes pointer hits at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="transform"/> and above it.</summary>
    public static float EffectiveAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                alpha *= group._alpha;
            }
        }

        return alpha;
    }

    /// <summary>Whether pointer hits may reach <paramref name="transform"/>: false under a group that lets them through.</summary>
    public static bool TakesHits(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true, BlocksRaycasts: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the controls on <paramref name="transform"/> may act: false under a group that is not interactable.</summary>
    public static bool IsInteractable(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
