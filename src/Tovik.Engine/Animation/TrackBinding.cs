namespace Tovik.Engine.Animation;

/// <summary>A track bound to one object for one playing of a state.</summary>
public abstract class TrackBinding
{
    /// <summary>Applies the track's value at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Sample(float time);
}
