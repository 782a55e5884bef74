namespace Tovik;

/// <summary>A <see cref="JoystickTrigger"/> that stays silent while any popup is open.</summary>
public class AchievementTrigger : JoystickTrigger
{
    /// <inheritdoc/>
    protected override bool CanAct => PopupBase.PopupStack.Count == 0;
}
