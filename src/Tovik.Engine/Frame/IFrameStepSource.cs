namespace Tovik.Engine;

/// <summary>
/// Decides the game-time steps of the frames a host frame runs, in place of the host's measured frame time:
/// a record played again steps exactly its recorded steps, several of them in one host frame when it plays
/// faster, none while the next one is not due yet. Set on <see cref="Hosting.EngineRuntime.StepSource"/>.
/// </summary>
public interface IFrameStepSource
{
    /// <summary>A host frame of <paramref name="realDelta"/> real seconds begins: how many engine frames it runs (0 runs none, at most <see cref="Hosting.EngineRuntime.MaxStepsPerHostFrame"/>).</summary>
    int BeginHostFrame(float realDelta);

    /// <summary>The step of the next of those frames.</summary>
    float NextStep();
}
