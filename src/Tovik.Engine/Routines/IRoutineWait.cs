namespace Tovik.Engine;

/// <summary>A yield value the routine point asks once per frame whether to keep the routine waiting.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
