namespace Tovik.Engine.Animation;

/// <summary>
/// One animated property of one object of a clip. The object is found by <see cref="Path"/>
/// below the animator's object ("" is the animator's own object, "Content/Title" a grandchild).
/// </summary>
public abstract class AnimationTrack
{
    /// <summary>A track on the object at <paramref name="path"/> below the animator's object.</summary>
    protected AnimationTrack(string path)
    {
        Path = path;
    }

    /// <summary>Child names joined by '/', or "" for the animator's own object.</summary>
    public string Path { get; }

    /// <summary>The last time at which this track changes anything.</summary>
    public abstract float EndTime { get; }

    /// <summary>
    /// Captures what the track needs of its object when a state starts (the current value for
    /// tweens that start from wherever the object is). Returns null when the object or the
    /// property it animates is missing, so a broken path animates nothing rather than failing.
    /// </summary>
    public abstract TrackBinding? Bind(Transform target);
}
