using Tovik.Engine;

namespace Tovik;

/// <summary>Shows exactly one of two objects.</summary>
public class ToggleObject : Component
{
    /// <summary>Shown while active.</summary>
    public SceneObject? ActiveObject;

    /// <summary>Shown while not active.</summary>
    public SceneObject? DisabledObject;

    /// <summary>Shows the active or the disabled object.</summary>
    public void SetActive(bool isActive)
    {
        ActiveObject?.SetActive(isActive);
        DisabledObject?.SetActive(!isActive);
    }
}
