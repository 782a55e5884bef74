using Tovik.Engine;

namespace Tovik;

/// <summary>Grows a group of selectors when it is shown and shrinks them when it is hidden.</summary>
public class CheckActiveSecondObject : Component
{
    /// <summary>The members of the group.</summary>
    public ActiveSecondObject[] ObjectSecond = [];

    /// <inheritdoc/>
    protected override void OnEnable() => Scale(true);

    /// <inheritdoc/>
    protected override void OnDisable() => Scale(false);

    private void Scale(bool grow)
    {
        foreach (var entry in ObjectSecond)
        {
            if (entry.Button != null && entry.Button.SceneObject.ActiveInHierarchy)
            {
                entry.SelectorObject?.SetScalling(grow);
            }
        }
    }
}
