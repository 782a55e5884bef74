namespace Tovik.Engine.UI;

/// <summary>An event of a control that carries a value (a slider's value, a toggle's state); same listener rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _bound = [];
    private readonly List<Action<T>> _runtime = [];
    private Action<T>[] _snapshot = [];
    private bool _changed = true;

    public int BoundCount => _bound.Count;

    public int ListenerCount => _runtime.Count;

    public void AddBoundListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _bound.Add(listener);
        _changed = true;
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        var at = _runtime.LastIndexOf(listener);
        if (at >= 0)
        {
            _runtime.RemoveAt(at);
            _changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _changed = true;
        }
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = [.. _bound, .. _runtime];
            _changed = false;
        }

        foreach (var listener in _snapshot)
        {
            listener(value);
        }
    }
}
