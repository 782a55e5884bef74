using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>The three looks of a pooled obstacle.</summary>
public readonly record struct ObstacleTypes(SkeletonAnimation Skeet, SkeletonAnimation SkeetPecah, SkeletonAnimation Bomb);
