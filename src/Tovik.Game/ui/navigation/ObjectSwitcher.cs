using Tovik.Engine;

namespace Tovik;

/// <summary>Chooses between the phone and the television layout of a panel.</summary>
public class ObjectSwitcher : Component
{
    /// <summary>The phone layout.</summary>
    public SceneObject? ObjectForMobile;

    /// <summary>The television layout.</summary>
    public SceneObject? ObjectForTV;

    /// <summary>Shows the layout for <paramref name="isTV"/> and hides the other.</summary>
    public void Sync(bool isTV)
    {
        ObjectForMobile?.SetActive(!isTV);
        ObjectForTV?.SetActive(isTV);
    }
}
