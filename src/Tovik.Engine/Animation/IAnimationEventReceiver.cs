namespace Tovik.Engine.Animation;

/// <summary>
/// A component on the animator's own object that hears the events of the clips it plays,
/// the way a popup learns that its show or hide animation has ended.
/// </summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called on the frame thread when playback passes the event's time.</summary>
    void OnAnimationEvent(AnimationEvent animationEvent);
}
