using Tovik.Engine;

namespace Tovik;

/// <summary>One side's launch point and the target point its arcs come down through.</summary>
public readonly record struct PositionObstacle(SceneObject StartPosition, SceneObject TriggerObject, SceneObject FinishPosition);
