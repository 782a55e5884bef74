namespace Tovik.Engine.Animation;

/// <summary>What a keyframe track drives.</summary>
public enum SkeletonTrackKind
{
    /// <summary>Bone position, added to the rest position (value is x, y).</summary>
    Move,

    /// <summary>Bone rotation in degrees, added to the rest rotation.</summary>
    Rotate,

    /// <summary>Bone scale, multiplying the rest scale (value is x, y).</summary>
    Scale,

    /// <summary>Part opacity, replacing the rest opacity.</summary>
    Alpha,
}
