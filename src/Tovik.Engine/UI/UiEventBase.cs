namespace Tovik.Engine.UI;

/// <summary>
/// The listener rules of a control's event. Bound listeners are the ones the scene builder wires in and stay for the life of the
/// control; run-time listeners are added and removed by code, and <see cref="RemoveAllListeners"/> clears only them.
/// Bound listeners run first, each list in the order added. Listeners added while the event runs wait for the next time.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> _bound = [];
    private readonly List<TListener> _runtime = [];
    private TListener[] _snapshot = [];
    private bool _changed = true;

    public int BoundCount => _bound.Count;

    public int ListenerCount => _runtime.Count;

    /// <summary>The listeners to run now, bound first; a copy, so listeners added during the run wait.</summary>
    protected TListener[] Listeners
    {
        get
        {
            if (_changed)
            {
                _snapshot = [.. _bound, .. _runtime];
                _changed = false;
            }

            return _snapshot;
        }
    }

    /// <summary>Wires a listener as part of the scene; it survives <see cref="RemoveAllListeners"/>.</summary>
    public void AddBoundListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _bound.Add(listener);
        _changed = true;
    }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last-added run-time listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(TListener listener)
    {
        var at = _runtime.LastIndexOf(listener);
        if (at >= 0)
        {
            _runtime.RemoveAt(at);
            _changed = true;
        }
    }

    /// <summary>Removes every run-time listener; the bound ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _changed = true;
        }
    }
}
