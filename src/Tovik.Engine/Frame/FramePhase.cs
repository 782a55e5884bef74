namespace Tovik.Engine;

/// <summary>The points of a frame, in the order <see cref="FrameLoop"/> runs them.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Physics,
    Update,
    Routines,
    Jobs,
    TreeChanges,
    Layout,
    Render,
    EndOfFrame,
}
