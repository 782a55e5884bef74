namespace Tovik.Engine.Animation;

/// <summary>
/// Switches an object on or off at a time of the clip; a popup's hide clip turns its body off
/// at the end so that hidden popups take no clicks.
/// </summary>
public sealed class ActiveTrack : AnimationTrack
{
    /// <summary>At <paramref name="time"/> the object at <paramref name="path"/> becomes <paramref name="active"/>.</summary>
    public ActiveTrack(string path, float time, bool active)
        : base(path)
    {
        if (path.Length == 0)
        {
            throw new ArgumentException("An active track cannot switch the animator's own object.", nameof(path));
        }

        Time = time;
        Active = active;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The active state set at <see cref="Time"/>.</summary>
    public bool Active { get; }

    /// <inheritdoc/>
    public override float EndTime => Time;

    /// <inheritdoc/>
    public override TrackBinding Bind(Transform target) => new Binding(this, target.SceneObject);

    private sealed class Binding(ActiveTrack track, SceneObject target) : TrackBinding
    {
        private bool _done;

        public override void Sample(float time)
        {
            if (_done || time < track.Time)
            {
                return;
            }

            _done = true;
            target.SetActive(track.Active);
        }

        public override bool Restart(Transform other)
        {
            if (other.SceneObject != target)
            {
                return false;
            }

            _done = false;
            return true;
        }
    }
}
