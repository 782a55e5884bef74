using Tovik.Engine.UI;

namespace Tovik.Engine.Animation;

/// <summary>Tweens the alpha of an object's <see cref="CanvasGroup"/>, or of its sprite or UI graphic colour when it has no group.</summary>
public sealed class AlphaTrack : TweenTrack<float>
{
    /// <summary>An alpha tween; a null <paramref name="from"/> starts from the current alpha.</summary>
    public AlphaTrack(string path, float? from, float to, float start, float duration, Ease ease = Ease.Linear)
        : base(path, from, to, start, duration, ease)
    {
    }

    /// <inheritdoc/>
    public override TrackBinding? Bind(Transform target)
    {
        var access = AlphaAccess.Find(target.SceneObject);
        return access == null ? null : new Binding(this, access, From ?? access.Get());
    }

    private sealed class Binding(AlphaTrack track, AlphaAccess access, float from) : TrackBinding
    {
        public override void Sample(float time)
        {
            var t = track.Progress(time);
            access.Set(from + ((track.To - from) * t));
        }

        public override bool Restart(Transform target)
        {
            if (!access.IsFor(target.SceneObject))
            {
                return false;
            }

            from = track.From ?? access.Get();
            return true;
        }
    }
}
