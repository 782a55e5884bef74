using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>
/// Tweens the position of an object: the local position of a plain object, the anchored
/// position (x and y) of a UI object, whose layout ignores its local position.
/// </summary>
public sealed class PositionTrack : TweenTrack<Vector3>
{
    /// <summary>A position tween; a null <paramref name="from"/> starts from the current position.</summary>
    public PositionTrack(string path, Vector3? from, Vector3 to, float start, float duration, Ease ease = Ease.Linear)
        : base(path, from, to, start, duration, ease)
    {
    }

    /// <summary>The position this track animates: the anchored position of a UI object, else the local position.</summary>
    public static Vector3 Get(Transform target) =>
        target is RectTransform rect ? new Vector3(rect.AnchoredPosition, 0f) : target.LocalPosition;

    /// <summary>Sets the position this track animates.</summary>
    public static void Set(Transform target, Vector3 value)
    {
        if (target is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(value.X, value.Y);
        }
        else
        {
            target.LocalPosition = value;
        }
    }

    /// <inheritdoc/>
    public override TrackBinding Bind(Transform target) => new Binding(this, target, From ?? Get(target));

    private sealed class Binding(PositionTrack track, Transform target, Vector3 from) : TrackBinding
    {
        public override void Sample(float time) => Set(target, Vector3.Lerp(from, track.To, track.Progress(time)));

        public override bool Restart(Transform other)
        {
            if (other != target)
            {
                return false;
            }

            from = track.From ?? Get(target);
            return true;
        }
    }
}
