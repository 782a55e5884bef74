namespace Tovik.Engine.Animation;

/// <summary>
/// A track that moves a value from <see cref="From"/> to <see cref="To"/> between
/// <see cref="Start"/> and <see cref="Start"/> + <see cref="Duration"/>. An unset
/// <see cref="From"/> starts from the value the object has when the state starts, so a
/// fade-out that interrupts a half-finished fade-in does not jump.
/// </summary>
/// <typeparam name="TValue">The animated value.</typeparam>
public abstract class TweenTrack<TValue> : AnimationTrack
    where TValue : struct
{
    /// <summary>A tween of the object at <paramref name="path"/>.</summary>
    protected TweenTrack(string path, TValue? from, TValue to, float start, float duration, Ease ease)
        : base(path)
    {
        From = from;
        To = to;
        Start = start;
        Duration = Math.Max(0f, duration);
        Ease = ease;
    }

    /// <summary>The value at the start, or null for the object's value when the state starts.</summary>
    public TValue? From { get; }

    /// <summary>The value at the end.</summary>
    public TValue To { get; }

    /// <summary>Seconds into the clip when the tween starts.</summary>
    public float Start { get; }

    /// <summary>Length of the tween in seconds.</summary>
    public float Duration { get; }

    /// <summary>The curve of the tween.</summary>
    public Ease Ease { get; }

    /// <inheritdoc/>
    public override float EndTime => Start + Duration;

    /// <summary>The eased progress at <paramref name="time"/> seconds into the clip.</summary>
    protected float Progress(float time)
    {
        if (time <= Start)
        {
            return Duration <= 0f && time >= Start ? 1f : 0f;
        }

        return Duration <= 0f ? 1f : Easing.Apply(Ease, (time - Start) / Duration);
    }
}
