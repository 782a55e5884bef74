using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Forwards an animation's "OnFinish" event, with its text, to the element's event.</summary>
public class OnFinishAnimation : Component, IAnimationEventReceiver
{
    /// <summary>The event name this component answers.</summary>
    public const string FinishEvent = "OnFinish";

    /// <summary>Run with the event's text.</summary>
    public UiEvent<string> Events = new();

    /// <summary>Invokes <see cref="Events"/> with <paramref name="str"/>.</summary>
    public void OnFinish(string str) => Events.Invoke(str);

    /// <inheritdoc/>
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == FinishEvent)
        {
            OnFinish(animationEvent.Argument ?? string.Empty);
        }
    }
}
