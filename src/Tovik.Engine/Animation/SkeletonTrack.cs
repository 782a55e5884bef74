/*
 * Holds the keys of one bone or part channel in parallel arrays, checked once on construction so
 * that Sample can search them without further checks. SkeletonClip builds the tracks, and
 * SkeletonPose.Evaluate samples them and applies the result by Kind and Target.
 */
namespace Tovik.Engine.Animation;

/// <summary>Keys of one channel, linearly interpolated; held flat before the first and after the last key.</summary>
public sealed class SkeletonTrack
{
    private readonly float[] _times;
    private readonly float[] _x;
    private readonly float[] _y;

    public SkeletonTrack(SkeletonTrackKind kind, int target, float[] times, float[] x, float[] y)
    {
        if (times.Length == 0 || times.Length != x.Length || times.Length != y.Length)
        {
            throw new ArgumentException("A track needs at least one key and one value per key.");
        }
        // Equal times are allowed and make a jump: the value changes right after that time.
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException("SkeletonTrack keys must be in time order.");
            }
        }
        Kind = kind;
        Target = target;
        _times = times;
        _x = x;
        _y = y;
    }

    public SkeletonTrackKind Kind { get; }

    /// <summary>Bone index for bone tracks, part index for alpha tracks.</summary>
    public int Target { get; }

    public (float X, float Y) Sample(float time)
    {
        if (time <= _times[0])
        {
            return (_x[0], _y[0]);
        }
        var last = _times.Length - 1;
        if (time >= _times[last])
        {
            return (_x[last], _y[last]);
        }
        // The last key lies after time here, so the search stops in range. With keys at 0, 1 and
        // 3, time 2 stops at i = 2 and gives f = (2 - 1) / 2 = 0.5.
        var i = 1;
        while (_times[i] < time)
        {
            i++;
        }
        var span = _times[i] - _times[i - 1];
        var f = span <= 0 ? 1 : (time - _times[i - 1]) / span;
        return (_x[i - 1] + (_x[i] - _x[i - 1]) * f, _y[i - 1] + (_y[i] - _y[i - 1]) * f);
    }
}
