namespace Tovik.Engine.Animation;

/// <summary>A named state that plays one clip; when a clip that does not loop ends, <see cref="Next"/> follows.</summary>
public sealed class AnimatorState
{
    /// <summary>A state; a null <paramref name="clip"/> holds the objects as they are.</summary>
    public AnimatorState(string name, AnimationClip? clip = null, string? next = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Next = next;
        Speed = speed;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played, before any override of the animator.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The state entered when the clip ends, or null to stay.</summary>
    public string? Next { get; }

    /// <summary>Playback speed of the clip.</summary>
    public float Speed { get; }
}
