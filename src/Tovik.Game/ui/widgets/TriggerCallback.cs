using Tovik.Engine;
using Tovik.Engine.Physics;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Forwards the trigger contacts of its object to events: enter, every physics step while inside, and exit.</summary>
public class TriggerCallback : Component
{
    /// <summary>A collider started touching.</summary>
    public UiEvent<Collider2D> OnEnter = new();

    /// <summary>A collider is still touching, once per physics step.</summary>
    public UiEvent<Collider2D> OnStay = new();

    /// <summary>A collider stopped touching.</summary>
    public UiEvent<Collider2D> OnExit = new();

    private readonly List<Collider2D> _inside = [];

    /// <inheritdoc/>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        _inside.Add(other);
        OnEnter.Invoke(other);
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit2D(Collider2D other)
    {
        _inside.Remove(other);
        OnExit.Invoke(other);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var other = _inside[i];
            if (other.IsDestroyed)
            {
                _inside.RemoveAt(i);
                continue;
            }

            OnStay.Invoke(other);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _inside.Clear();
}
