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
