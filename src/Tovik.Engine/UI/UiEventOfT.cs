namespace Tovik.Engine.UI;

/// <summary>An event of a control that carries a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            listener(value);
        }
    }
}
