using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Maps the remote's arrows and confirm key to events configured on the element; one event per frame at most.</summary>
public class JoystickTrigger : Component
{
    /// <summary>Left arrow.</summary>
    public UiEvent LeftEvent = new();

    /// <summary>Right arrow.</summary>
    public UiEvent RightEvent = new();

    /// <summary>Up arrow.</summary>
    public UiEvent UpEvent = new();

    /// <summary>Down arrow.</summary>
    public UiEvent DownEvent = new();

    /// <summary>Confirm key.</summary>
    public UiEvent CenterEvent = new();

    /// <summary>Whether the component takes keys this frame.</summary>
    protected virtual bool CanAct => true;

    /// <summary>Whether the left key counts this frame.</summary>
    protected virtual bool LeftPressed => Input.GetKeyDown(Key.Left);

    /// <summary>Whether the right key counts this frame.</summary>
    protected virtual bool RightPressed => Input.GetKeyDown(Key.Right);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!CanAct)
        {
            return;
        }

        if (LeftPressed)
        {
            LeftEvent.Invoke();
        }
        else if (RightPressed)
        {
            RightEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            UpEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            DownEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Confirm))
        {
            CenterEvent.Invoke();
        }
    }
}
