using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>A bone's rest pose relative to its parent (parent -1 for a root bone).</summary>
public sealed record BoneData(string Name, int Parent, Vector2 Position, float Rotation, Vector2 Scale);
