namespace Tovik.Engine.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
/// <param name="Parameter">The parameter's name.</param>
/// <param name="Mode">The test.</param>
/// <param name="Value">The integer compared with, for the integer tests.</param>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, int Value = 0)
{
    /// <summary>The trigger <paramref name="parameter"/> is set.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.Trigger);

    /// <summary>The integer <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntEquals, value);

    /// <summary>The integer <paramref name="parameter"/> differs from <paramref name="value"/>.</summary>
    public static AnimatorCondition IntNotEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntNotEquals, value);

    /// <summary>The integer <paramref name="parameter"/> is above <paramref name="value"/>.</summary>
    public static AnimatorCondition IntGreater(string parameter, int value) => new(parameter, AnimatorConditionMode.IntGreater, value);

    /// <summary>The integer <paramref name="parameter"/> is below <paramref name="value"/>.</summary>
    public static AnimatorCondition IntLess(string parameter, int value) => new(parameter, AnimatorConditionMode.IntLess, value);
}
