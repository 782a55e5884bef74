using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>An image that gives way to a lock while its item is locked.</summary>
public class LockedImage : Component
{
    /// <summary>The item's image, shown while unlocked.</summary>
    public Image? Image;

    /// <summary>The lock, shown while locked.</summary>
    public SceneObject? Locked;

    /// <summary>Shows the image or the lock.</summary>
    public virtual void SetLocked(bool isLocked)
    {
        Image?.SceneObject.SetActive(!isLocked);
        Locked?.SetActive(isLocked);
    }

    /// <summary>Sets the image's picture.</summary>
    public virtual void SetImage(Picture? sprite)
    {
        if (Image != null)
        {
            Image.Picture = sprite;
        }
    }
}
