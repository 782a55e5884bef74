using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>Tweens the local scale of an object.</summary>
public sealed class ScaleTrack : TweenTrack<Vector3>
{
    /// <summary>A scale tween; a null <paramref name="from"/> starts from the current scale.</summary>
    public ScaleTrack(string path, Vector3? from, Vector3 to, float start, float duration, Ease ease = Ease.Linear)
        : base(path, from, to, start, duration, ease)
    {
    }

    /// <inheritdoc/>
    public override TrackBinding Bind(Transform target) => new Binding(this, target, From ?? target.LocalScale);

    private sealed class Binding(ScaleTrack track, Transform target, Vector3 from) : TrackBinding
    {
        public override void Sample(float time) =>
            target.LocalScale = Vector3.Lerp(from, track.To, track.Progress(time));

        public override bool Restart(Transform other)
        {
            if (other != target)
            {
                return false;
            }

            from = track.From ?? target.LocalScale;
            return true;
        }
    }
}
