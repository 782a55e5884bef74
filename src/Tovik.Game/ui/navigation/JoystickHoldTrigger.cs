using Tovik.Engine;

namespace Tovik;

/// <summary>A <see cref="JoystickTrigger"/> whose left and right events fire on every frame the key is held.</summary>
public class JoystickHoldTrigger : JoystickTrigger
{
    /// <inheritdoc/>
    protected override bool LeftPressed => Input.GetKey(Key.Left);

    /// <inheritdoc/>
    protected override bool RightPressed => Input.GetKey(Key.Right);
}
