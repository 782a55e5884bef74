namespace Tovik.Engine.Animation;

/// <summary>
/// The states, parameters and transitions an animator plays. Built once and shared by every
/// animator that uses it; an animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorParameterType Type, int Default)> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];

    /// <summary>The state an animator starts in: the first one added.</summary>
    public string? DefaultState { get; private set; }

    /// <summary>The transitions in the order they are checked.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The declared parameters with their types and start values.</summary>
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, int Default)> Parameters => _parameters;

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorController AddState(AnimatorState state)
    {
        if (!_states.TryAdd(state.Name, state))
        {
            throw new ArgumentException($"The state '{state.Name}' is already in the controller.", nameof(state));
        }

        DefaultState ??= state.Name;
        return this;
    }

    /// <summary>Adds a state made of a name, a clip and the state that follows it.</summary>
    public AnimatorController AddState(string name, AnimationClip? clip = null, string? next = null) =>
        AddState(new AnimatorState(name, clip, next));

    /// <summary>Declares a trigger.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>Declares an integer parameter.</summary>
    public AnimatorController AddInteger(string name, int defaultValue = 0) =>
        AddParameter(name, AnimatorParameterType.Integer, defaultValue);

    /// <summary>Adds a transition; its states and parameters must already be declared.</summary>
    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (transition.From != null && !_states.ContainsKey(transition.From))
        {
            throw new ArgumentException($"The transition leaves the unknown state '{transition.From}'.", nameof(transition));
        }

        if (!_states.ContainsKey(transition.To))
        {
            throw new ArgumentException($"The transition enters the unknown state '{transition.To}'.", nameof(transition));
        }

        foreach (var condition in transition.Conditions)
        {
            if (!_parameters.ContainsKey(condition.Parameter))
            {
                throw new ArgumentException($"The transition tests the unknown parameter '{condition.Parameter}'.", nameof(transition));
            }
        }

        _transitions.Add(transition);
        return this;
    }

    /// <summary>Adds a transition from any state to <paramref name="to"/> taken by the trigger <paramref name="trigger"/>.</summary>
    public AnimatorController OnTrigger(string trigger, string to) =>
        AddTransition(new AnimatorTransition(null, to, AnimatorCondition.Trigger(trigger)));

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, int defaultValue)
    {
        if (!_parameters.TryAdd(name, (type, defaultValue)))
        {
            throw new ArgumentException($"The parameter '{name}' is already declared.", nameof(name));
        }

        return this;
    }
}
