using System.Numerics;

namespace Tovik.Engine;

/// <summary>One finger on the screen this frame, in canvas units.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
