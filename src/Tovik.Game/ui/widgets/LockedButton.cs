using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A <see cref="LockedImage"/> whose button takes clicks only while unlocked.</summary>
public class LockedButton : LockedImage
{
    /// <summary>The item's button.</summary>
    public Button? Button;

    /// <inheritdoc/>
    public override void SetLocked(bool isLocked)
    {
        base.SetLocked(isLocked);
        if (Button != null)
        {
            Button.Interactable = !isLocked;
        }
    }
}
