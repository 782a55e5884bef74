namespace Tovik.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: parameters written by
/// the game move it between states, each state's clip tweens the objects below it, and the clip's
/// events reach the <see cref="IAnimationEventReceiver"/> components on the same object.
/// Transitions are checked when a parameter is written and when a state starts, so a parameter
/// write takes effect at once rather than at this component's next update.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxTransitionsPerCheck = 16;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);
    private readonly List<TrackBinding> _bindings = [];
    private readonly Dictionary<AnimationTrack, TrackBinding> _boundBefore = [];
    private readonly List<IAnimationEventReceiver> _receivers = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private AnimationClip? _clip;
    private float _time;
    private int _eventCursor;
    private bool _finished;
    private int _entries;

    /// <summary>The controller played; setting it resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            _state = null;
            _clip = null;
            _bindings.Clear();
            _boundBefore.Clear();
            if (value == null)
            {
                return;
            }

            foreach (var (name, parameter) in value.Parameters)
            {
                _values[name] = parameter.Default;
            }

            if (value.DefaultState != null)
            {
                Enter(value.DefaultState);
                CheckTransitions(null);
            }
        }
    }

    /// <summary>Plays on real time, so interface animations still run while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the current state, or null without a controller.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds played of the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>Whether the current clip is still playing (a looping clip always is).</summary>
    public bool IsPlaying => _clip != null && !_finished;

    /// <summary>Raised for every clip event, before the receivers on the object hear it.</summary>
    public event Action<AnimationEvent>? EventRaised;

    /// <summary>Sets a trigger; it stays set until a transition takes it.</summary>
    public void SetTrigger(string name)
    {
        if (Write(name, AnimatorParameterType.Trigger, 1))
        {
            CheckTransitions(name);
        }
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => _values.GetValueOrDefault(name) != 0 && IsOfType(name, AnimatorParameterType.Trigger);

    /// <summary>Writes an integer parameter.</summary>
    public void SetInteger(string name, int value)
    {
        if (Write(name, AnimatorParameterType.Integer, value))
        {
            CheckTransitions(name);
        }
    }

    /// <summary>An integer parameter's value (0 when it is not declared).</summary>
    public int GetInteger(string name) => _values.GetValueOrDefault(name);

    /// <summary>Enters the state <paramref name="stateName"/> from the start of its clip.</summary>
    public void Play(string stateName)
    {
        if (_controller?.GetState(stateName) == null)
        {
            Log.Warning($"[Animator] {SceneObject.Name} has no state '{stateName}'.");
            return;
        }

        Enter(stateName);
        CheckTransitions(null);
    }

    /// <summary>Plays <paramref name="clip"/> wherever a state of this animator names a clip <paramref name="clipName"/>.</summary>
    public void OverrideClip(string clipName, AnimationClip clip)
    {
        _overrides[clipName] = clip;
        if (_state?.Clip?.Name == clipName)
        {
            Enter(_state.Name);
        }
    }

    /// <inheritdoc/>
    protected override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Advance(float deltaTime)
    {
        if (_clip == null || _finished || _state == null)
        {
            return;
        }

        var entries = _entries;
        _time += deltaTime * Speed * _state.Speed;
        var length = _clip.Length;
        if (_clip.Loop && length > 0f)
        {
            while (_time >= length)
            {
                Sample(length);
                if (!RaiseEventsUpTo(length, entries))
                {
                    return;
                }

                _time -= length;
                _eventCursor = 0;
            }
        }
        else if (_time >= length)
        {
            _time = length;
            _finished = true;
        }

        Sample(_time);
        if (!RaiseEventsUpTo(_time, entries) || !_finished)
        {
            return;
        }

        if (_state.Next != null)
        {
            Enter(_state.Next);
            CheckTransitions(null);
        }
    }

    private void Sample(float time)
    {
        foreach (var binding in _bindings)
        {
            binding.Sample(time);
        }
    }

    // Returns false when a receiver moved the animator to another state, which ends this clip's playing.
    private bool RaiseEventsUpTo(float time, int entries)
    {
        var events = _clip!.Events;
        while (_eventCursor < events.Count && events[_eventCursor].Time <= time)
        {
            var animationEvent = events[_eventCursor++];
            Raise(animationEvent);
            if (_entries != entries)
            {
                return false;
            }
        }

        return true;
    }

    private void Raise(AnimationEvent animationEvent)
    {
        EventRaised?.Invoke(animationEvent);
        // Copied first: a receiver may add or remove components while it handles the event.
        _receivers.Clear();
        for (var i = 0; i < SceneObject.ComponentCount; i++)
        {
            if (SceneObject.GetComponentAt(i) is IAnimationEventReceiver receiver)
            {
                _receivers.Add(receiver);
            }
        }

        foreach (var receiver in _receivers.ToArray())
        {
            receiver.OnAnimationEvent(animationEvent);
        }

        _receivers.Clear();
    }

    private void Enter(string stateName)
    {
        _entries++;
        _state = _controller!.GetState(stateName);
        var clip = _state?.Clip;
        if (clip != null && _overrides.TryGetValue(clip.Name, out var replacement))
        {
            clip = replacement;
        }

        _clip = clip;
        _time = 0f;
        _eventCursor = 0;
        _finished = clip == null;
        _bindings.Clear();
        if (clip == null)
        {
            return;
        }

        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = FindTarget(track.Path);
            if (target == null)
            {
                continue;
            }

            if (!_boundBefore.TryGetValue(track, out var binding) || !binding.Restart(target))
            {
                binding = track.Bind(target);
                if (binding == null)
                {
                    _boundBefore.Remove(track);
                    continue;
                }

                _boundBefore[track] = binding;
            }

            _bindings.Add(binding);
        }

        Sample(0f);
    }

    private Transform? FindTarget(string path) => path.Length == 0 ? Transform : Transform.Find(path);

    private void CheckTransitions(string? written)
    {
        if (_controller == null)
        {
            return;
        }

        for (var step = 0; step < MaxTransitionsPerCheck; step++)
        {
            var transition = FindTransition(written);
            if (transition == null)
            {
                return;
            }

            // Indexed loops: a foreach over the read-only list would box its enumerator on every check.
            var conditions = transition.Conditions;
            for (var i = 0; i < conditions.Count; i++)
            {
                if (conditions[i].Mode == AnimatorConditionMode.Trigger)
                {
                    _values[conditions[i].Parameter] = 0;
                }
            }

            Enter(transition.To);
            written = null;
        }

        Log.Warning($"[Animator] {SceneObject.Name} took {MaxTransitionsPerCheck} transitions at once; its controller loops.");
    }

    private AnimatorTransition? FindTransition(string? written)
    {
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.From != null && transition.From != _state?.Name)
            {
                continue;
            }

            if (!Holds(transition, out var usesTrigger))
            {
                continue;
            }

            // A state restarts itself only when a trigger asks for it or when a parameter the
            // transition tests was written again; otherwise a condition that still holds would
            // restart the state on every check.
            var toSelf = transition.To == _state?.Name;
            if (toSelf && !usesTrigger && !(transition.CanTransitionToSelf && written != null && transition.Tests(written)))
            {
                continue;
            }

            return transition;
        }

        return null;
    }

    private bool Holds(AnimatorTransition transition, out bool usesTrigger)
    {
        usesTrigger = false;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            var value = _values.GetValueOrDefault(condition.Parameter);
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.Trigger => value != 0,
                AnimatorConditionMode.IntEquals => value == condition.Value,
                AnimatorConditionMode.IntNotEquals => value != condition.Value,
                AnimatorConditionMode.IntGreater => value > condition.Value,
                AnimatorConditionMode.IntLess => value < condition.Value,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }

            usesTrigger |= condition.Mode == AnimatorConditionMode.Trigger;
        }

        return true;
    }

    private bool Write(string name, AnimatorParameterType type, int value)
    {
        if (!IsOfType(name, type))
        {
            Log.Warning($"[Animator] {SceneObject.Name} has no {type} parameter '{name}'.");
            return false;
        }

        _values[name] = value;
        return true;
    }

    private bool IsOfType(string name, AnimatorParameterType type) =>
        _controller != null && _controller.Parameters.TryGetValue(name, out var parameter) && parameter.Type == type;
}
