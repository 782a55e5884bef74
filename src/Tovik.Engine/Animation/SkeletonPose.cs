/*
 * Turns a clip and a time into a position, rotation, scale and opacity for each part of a rig.
 * Evaluate starts from the rest values, layers the clip's tracks on them, chains the bone matrices
 * from parent to child, then splits each part's matrix back into separate values. The results stay
 * in arrays that the next Evaluate overwrites; SkeletonAnimation.Redraw reads them by part index
 * right after the call.
 */
using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>
/// The evaluated pose of one rig instance: where each part sits relative to the rig's origin.
/// Buffers are sized once, so evaluating a pose every frame allocates nothing.
/// </summary>
public sealed class SkeletonPose
{
    private readonly SkeletonData _rig;
    private readonly Vector2[] _bonePosition;
    private readonly float[] _boneRotation;
    private readonly Vector2[] _boneScale;
    private readonly Matrix3x2[] _boneWorld;
    private readonly float[] _partAlpha;

    public SkeletonPose(SkeletonData rig)
    {
        _rig = rig;
        var bones = rig.Bones.Count;
        // The rig must have all its bones and parts by now: Evaluate loops over the rig's live
        // lists and would index past these arrays.
        _bonePosition = new Vector2[bones];
        _boneRotation = new float[bones];
        _boneScale = new Vector2[bones];
        _boneWorld = new Matrix3x2[bones];
        _partAlpha = new float[rig.Parts.Count];
        PartPosition = new Vector2[rig.Parts.Count];
        PartRotation = new float[rig.Parts.Count];
        PartScale = new Vector2[rig.Parts.Count];
        Evaluate(null, 0, false);
    }

    public Vector2[] PartPosition { get; }

    /// <summary>Part rotation in degrees, counter-clockwise.</summary>
    public float[] PartRotation { get; }

    public Vector2[] PartScale { get; }

    public float PartAlpha(int part) => _partAlpha[part];

    /// <summary>Poses the rig at <paramref name="time"/> of <paramref name="clip"/> (rest pose when none), mirrored left-right when asked.</summary>
    public void Evaluate(SkeletonClip? clip, float time, bool mirrored)
    {
        var bones = _rig.Bones;
        // Back to rest first, because tracks add to or multiply these values and would otherwise
        // pile up from frame to frame.
        for (var i = 0; i < bones.Count; i++)
        {
            _bonePosition[i] = bones[i].Position;
            _boneRotation[i] = bones[i].Rotation;
            _boneScale[i] = bones[i].Scale;
        }
        var parts = _rig.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            _partAlpha[i] = parts[i].Alpha;
        }
        if (clip is not null)
        {
            var tracks = clip.Tracks;
            for (var i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                var (x, y) = track.Sample(time);
                switch (track.Kind)
                {
                    case SkeletonTrackKind.Move:
                        _bonePosition[track.Target] += new Vector2(x, y);
                        break;
                    case SkeletonTrackKind.Rotate:
                        _boneRotation[track.Target] += x;
                        break;
                    case SkeletonTrackKind.Scale:
                        _boneScale[track.Target] *= new Vector2(x, y);
                        break;
                    case SkeletonTrackKind.Alpha:
                        // Replaces the opacity, so the last of several alpha tracks on a part
                        // wins, while moves and rotations add up.
                        _partAlpha[track.Target] = Math.Clamp(x, 0, 1);
                        break;
                }
            }
        }
        // One pass is enough because SkeletonData.Bone demands the parent first, so its world
        // matrix is ready here.
        for (var i = 0; i < bones.Count; i++)
        {
            var local = Matrix3x2.CreateScale(_boneScale[i])
                * Matrix3x2.CreateRotation(_boneRotation[i] * MathF.PI / 180)
                * Matrix3x2.CreateTranslation(_bonePosition[i]);
            _boneWorld[i] = bones[i].Parent < 0 ? local : local * _boneWorld[bones[i].Parent];
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var m = Matrix3x2.CreateScale(part.Scale)
                * Matrix3x2.CreateRotation(part.Rotation * MathF.PI / 180)
                * Matrix3x2.CreateTranslation(part.Offset)
                * _boneWorld[part.Bone];
            // The length of the first row gives the x scale, and the determinant over it gives a
            // signed y scale. A scale of (2, 3) has determinant 6, so y is 6 / 2 = 3; a scale of
            // (-1, 1) comes out as a half turn with y = -1. Shear is lost.
            var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            var det = m.M11 * m.M22 - m.M12 * m.M21;
            var rotation = MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
            var position = m.Translation;
            // Only placement is mirrored here; Redraw flips the picture itself through the
            // renderer.
            if (mirrored)
            {
                position.X = -position.X;
                rotation = -rotation;
            }
            PartPosition[i] = position;
            PartRotation[i] = rotation;
            PartScale[i] = new Vector2(sx, sx > 0 ? det / sx : 0);
        }
    }
}
