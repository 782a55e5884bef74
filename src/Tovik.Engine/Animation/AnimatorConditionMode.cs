namespace Tovik.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger = 0,
    IntEquals = 1,
    IntNotEquals = 2,
    IntGreater = 3,
    IntLess = 4,
}
