/*
 * Checks that SkeletonPose turns a rig and an animation time into part positions, rotations and
 * opacities. Arm builds one small rig for all the tests; Evaluate then fills the pose's arrays,
 * which are read by part index.
 */
using System.Numerics;
using Tovik.Engine.Animation;

namespace Tovik.Engine.Tests.Animation;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// At rest the hand lies at x = 1 + 2 = 3, as its offset is measured from the shoulder.
    /// </summary>
    private static SkeletonData Arm()
    {
        var rig = new SkeletonData("arm")
            .Bone("root", null, Vector2.Zero)
            .Bone("shoulder", "root", new Vector2(1, 0))
            .Part("Hand", "shoulder", "Hand", new Vector2(2, 0), alpha: 0.5f);
        rig.Animation("raise", 1)
            .Rotate("shoulder", (0, 0), (1, 90))
            .Alpha("Hand", (0, 1), (1, 0));
        return rig;
    }

    /// <summary>
    /// At 0.5 s the shoulder is at 45 degrees, so the hand is at x = 1 + 2 * cos 45 = 2.4142.
    /// Mirroring negates x and the rotation, and times past the last key hold it. Opacity keys
    /// replace the part's own 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 3f, 0f, 0f, 1f)]
    [InlineData(1f, false, 1f, 2f, 90f, 0f)]
    [InlineData(0.5f, false, 2.4142f, 1.4142f, 45f, 0.5f)]
    [InlineData(1f, true, -1f, 2f, -90f, 0f)]
    [InlineData(2f, false, 1f, 2f, 90f, 0f)]
    public void Parts_follow_their_bones_through_the_keys(float time, bool mirrored, float x, float y, float rotation, float alpha)
    {
        var rig = Arm();
        var pose = new SkeletonPose(rig);

        pose.Evaluate(rig.Animations["raise"], time, mirrored);

        Assert.Equal(x, pose.PartPosition[0].X, 0.001f);
        Assert.Equal(y, pose.PartPosition[0].Y, 0.001f);
        Assert.Equal(rotation, pose.PartRotation[0], 0.01f);
        Assert.Equal(alpha, pose.PartAlpha(0), 0.001f);
    }

    [Fact]
    public void Rest_pose_keeps_the_part_opacity_and_broken_rigs_fail_when_built()
    {
        var rig = Arm();
        var pose = new SkeletonPose(rig);
        Assert.Equal(0.5f, pose.PartAlpha(0));

        // Each builder call checks its names at once: an unknown parent, a part name already taken
        // and an unknown bone all throw.
        Assert.Throws<ArgumentException>(() => rig.Bone("elbow", "missing", Vector2.Zero));
        Assert.Throws<ArgumentException>(() => rig.Part("Hand", "root", "Hand", Vector2.Zero));
        Assert.Throws<ArgumentException>(() => rig.Animation("wave", 1).Rotate("nope", (0, 0)));
    }
}
