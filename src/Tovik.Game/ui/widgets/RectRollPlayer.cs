using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>Drives a page's roll-in and roll-out animations by trigger.</summary>
public class RectRollPlayer : Component
{
    /// <summary>The page's animator.</summary>
    public Animator? Animator;

    /// <summary>Shows or hides the page.</summary>
    public void SetActive(bool isActive) => Animator?.SetTrigger(isActive ? "SetActive" : "SetDeactive");

    /// <summary>Rolls the page in from the left or the right.</summary>
    public void PlayEnter(bool fromLeft) => Animator?.SetTrigger(fromLeft ? "EnterFromLeft" : "EnterFromRight");

    /// <summary>Rolls the page out to the left or the right.</summary>
    public void PlayExit(bool toLeft) => Animator?.SetTrigger(toLeft ? "ExitToLeft" : "ExitToRight");
}
