/*
 * Tells the scheduler which clock, condition or frame point ends a wait.
 */
namespace Tovik.Engine;

internal enum RoutineWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Custom,
    EndOfFrame,
}
