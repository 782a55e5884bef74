using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The pieces most screens start from: a canvas, a picture that fills it, an animator that replays one clip.</summary>
public static class SceneParts
{
    /// <summary>A root canvas object at the reference resolution.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name, rect: true);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>An image of the picture <paramref name="pictureKey"/> stretched over all of <paramref name="parent"/>.</summary>
    public static Image FullScreenPicture(Transform parent, string name, string pictureKey) =>
        PictureByKey.Show(UiBuild.Stretch(name, parent), pictureKey);

    /// <summary>
    /// The menu's sky, clouds and ground behind <paramref name="parent"/>, each in its own proportions at any
    /// window shape: the sky covers the window, the clouds hang from its top corners and the ground stands on
    /// its foot, wide enough for the widest window and cut at the sides rather than stretched.
    /// </summary>
    public static SceneObject MenuBackdrop(Transform parent)
    {
        var backdrop = UiBuild.Stretch("Background", parent);
        backdrop.AddComponent<RectMask>();
        UiBuild.Picture(UiBuild.Stretch("Sky", backdrop.Transform), "MenuSky", preserveAspect: false).Cover = true;
        (string Name, Vector2 Anchor, Vector2 Position, float Scale)[] clouds =
        [
            ("CloudLeft", new Vector2(0, 1), new Vector2(250, -190), 1f),
            ("CloudRight", new Vector2(1, 1), new Vector2(-260, -240), 1.15f),
            ("CloudHigh", new Vector2(0.5f, 1), new Vector2(-40, -70), 0.6f),
        ];
        foreach (var (name, anchor, position, scale) in clouds)
        {
            UiBuild.Picture(UiBuild.Rect(name, backdrop.Transform, anchor, position, new Vector2(420, 140) * scale), "MenuCloud");
        }

        UiBuild.Picture(UiBuild.Rect("Ground", backdrop.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(3900, 380), new Vector2(0.5f, 0)), "MenuGround");
        return backdrop;
    }

    /// <summary>An idle animator that plays <paramref name="clip"/> on each <paramref name="trigger"/>, from the start even while it plays.</summary>
    public static Animator Retriggered(SceneObject obj, string trigger, AnimationClip clip)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle")
            .AddState(trigger, clip, "Idle")
            .AddTrigger(trigger)
            .AddTransition(new AnimatorTransition(null, trigger, AnimatorCondition.Trigger(trigger)) { CanTransitionToSelf = true });
        return animator;
    }
}
