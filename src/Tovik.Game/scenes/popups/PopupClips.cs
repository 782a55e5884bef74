using System.Numerics;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>
/// The game's popup animation: the body scales up while the popup fades in,
/// and fades out while the body shrinks a little; each ends in a sync event so the game knows
/// the transition is over. The panel's object carries the animator and a canvas group; its
/// backdrop and body are children switched on at the start of the show and off at the end of the hide.
/// </summary>
public static class PopupClips
{
    /// <summary>Seconds of the show animation.</summary>
    public const float ShowSeconds = 0.25f;

    /// <summary>Seconds of the hide animation.</summary>
    public const float HideSeconds = 0.15f;

    /// <summary>The scale of the body while hidden; a panel's body starts at it, so the first show grows too.</summary>
    public static readonly Vector3 HiddenScale = new(0.8f, 0.8f, 1f);

    /// <summary>The controller: hidden at first, "Show" when <paramref name="parameter"/> becomes 1, "Hide" when it becomes -1.</summary>
    /// <param name="parameter">The integer parameter that drives the panel.</param>
    /// <param name="syncEvent">The event raised at the end of both animations.</param>
    /// <param name="backdrop">Path of the backdrop below the panel's object.</param>
    /// <param name="body">Path of the body below the panel's object.</param>
    public static AnimatorController Controller(string parameter, string syncEvent, string backdrop, string body)
    {
        var show = new AnimationClip("PopupShow")
            .SetActive(backdrop, 0f, true)
            .SetActive(body, 0f, true)
            .Alpha(string.Empty, null, 1f, 0f, ShowSeconds * 0.8f, Ease.OutQuad)
            .Scale(body, null, Vector3.One, 0f, ShowSeconds, Ease.OutBack)
            .AddEvent(ShowSeconds, syncEvent);
        var hide = new AnimationClip("PopupHide")
            .Alpha(string.Empty, null, 0f, 0f, HideSeconds, Ease.InQuad)
            .Scale(body, null, HiddenScale, 0f, HideSeconds, Ease.InQuad)
            .SetActive(backdrop, HideSeconds, false)
            .SetActive(body, HideSeconds, false)
            .AddEvent(HideSeconds, syncEvent);

        // Writing the parameter again replays the state, so a second show or hide still ends in
        // its sync event; the tweens start from the current values, so a replay does not flash.
        return new AnimatorController()
            .AddInteger(parameter)
            .AddState("Hidden")
            .AddState("Show", show)
            .AddState("Hide", hide)
            .AddTransition(new AnimatorTransition(null, "Show", AnimatorCondition.IntEquals(parameter, 1)) { CanTransitionToSelf = true })
            .AddTransition(new AnimatorTransition(null, "Hide", AnimatorCondition.IntEquals(parameter, -1)) { CanTransitionToSelf = true });
    }
}
