using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>The parts of the built world that the run's components are wired to.</summary>
public sealed record GameWorld(
    SceneObject Root,
    Transform Shooter,
    SceneObject LeftZone,
    SceneObject RightZone,
    SkeletonAnimation Explosion,
    ScreenShake Shake,
    List<ObstacleThrow> Obstacles);
