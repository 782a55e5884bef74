namespace Tovik.Engine.Animation;

/// <summary>A named animation of a rig: keyframe tracks over a fixed duration.</summary>
public sealed class SkeletonClip
{
    private readonly SkeletonData _rig;
    private readonly List<SkeletonTrack> _tracks = [];

    internal SkeletonClip(SkeletonData rig, string name, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        _rig = rig;
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<SkeletonTrack> Tracks => _tracks;

    /// <summary>Keys as (time, x, y) offsets from the bone's rest position.</summary>
    public SkeletonClip Move(string bone, params (float T, float X, float Y)[] keys) => AddXY(SkeletonTrackKind.Move, _rig.RequireBone(bone), keys);

    /// <summary>Keys as (time, x, y) factors of the bone's rest scale.</summary>
    public SkeletonClip Scale(string bone, params (float T, float X, float Y)[] keys) => AddXY(SkeletonTrackKind.Scale, _rig.RequireBone(bone), keys);

    /// <summary>Keys as (time, degrees) added to the bone's rest rotation.</summary>
    public SkeletonClip Rotate(string bone, params (float T, float V)[] keys) => AddValue(SkeletonTrackKind.Rotate, _rig.RequireBone(bone), keys);

    /// <summary>Keys as (time, opacity) of a part.</summary>
    public SkeletonClip Alpha(string part, params (float T, float V)[] keys) => AddValue(SkeletonTrackKind.Alpha, _rig.RequirePart(part), keys);

    private SkeletonClip AddXY(SkeletonTrackKind kind, int target, (float T, float X, float Y)[] keys)
    {
        _tracks.Add(new SkeletonTrack(kind, target, [.. keys.Select(k => k.T)], [.. keys.Select(k => k.X)], [.. keys.Select(k => k.Y)]));
        return this;
    }

    private SkeletonClip AddValue(SkeletonTrackKind kind, int target, (float T, float V)[] keys)
    {
        _tracks.Add(new SkeletonTrack(kind, target, [.. keys.Select(k => k.T)], [.. keys.Select(k => k.V)], [.. keys.Select(k => k.V)]));
        return this;
    }
}
