namespace Tovik.Engine.Animation;

/// <summary>A track bound to one object for one playing of a state.</summary>
public abstract class TrackBinding
{
    /// <summary>Applies the track's value at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Sample(float time);

    /// <summary>
    /// Readies the binding for another playing on <paramref name="target"/>, capturing its start values again as a
    /// fresh binding would. False when it cannot (another object, or the object shows through other components),
    /// and the track binds afresh; reusing bindings keeps a state that plays again and again from allocating.
    /// </summary>
    public virtual bool Restart(Transform target) => false;
}
