namespace Tovik.Engine.Animation;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to
/// <see cref="To"/> once every condition holds. Transitions are checked when a parameter is
/// written and when a state starts, in the order the controller holds them.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>A transition; a null <paramref name="from"/> leaves any state.</summary>
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    /// <summary>The state left, or null for any state.</summary>
    public string? From { get; }

    /// <summary>The state entered.</summary>
    public string To { get; }

    /// <summary>Every test that must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>
    /// Whether writing one of this transition's parameters again restarts <see cref="To"/>
    /// while it is already the current state. A popup sets its "Event" parameter to the value it
    /// already has when it is shown twice, and still needs its show clip to reach its sync event.
    /// </summary>
    public bool CanTransitionToSelf { get; init; }

    /// <summary>Whether any condition tests <paramref name="parameter"/>.</summary>
    public bool Tests(string parameter)
    {
        for (var i = 0; i < Conditions.Count; i++)
        {
            if (Conditions[i].Parameter == parameter)
            {
                return true;
            }
        }

        return false;
    }
}
