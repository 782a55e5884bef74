using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>One pointer event, in canvas units.</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the current press began.</param>
/// <param name="Delta">How far the pointer moved since the last event of this press.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
