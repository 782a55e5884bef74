using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>A picture pinned to a bone, with its rest offset, rotation, uniform scale and opacity.</summary>
public sealed record PartData(string Name, int Bone, string PictureKey, Vector2 Offset, float Rotation, float Scale, float Alpha);
