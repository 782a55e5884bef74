using Tovik.Engine;

namespace Tovik;

/// <summary>Shows exactly one of its targets.</summary>
public class Carousel : Component
{
    /// <summary>The pages.</summary>
    public SceneObject?[] Targets = [];

    private int _index;

    /// <summary>The page shown.</summary>
    public int Index => _index;

    /// <summary>Shows <c>Targets[index]</c> and hides the others.</summary>
    public void SetCarousel(int index)
    {
        _index = index;
        for (var i = 0; i < Targets.Length; i++)
        {
            Targets[i]?.SetActive(i == index);
        }
    }

    /// <inheritdoc/>
    protected override void Start() => SetCarousel(0);
}
