namespace Tovik.Engine.Hosting;

/// <summary>Puts back the runtime and synchronization context that were current before <see cref="EngineRuntime.Enter"/>.</summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly EngineRuntime? _outerRuntime;
    private readonly SynchronizationContext? _outerContext;

    internal RuntimeScope(EngineRuntime? outerRuntime, SynchronizationContext? outerContext)
    {
        _outerRuntime = outerRuntime;
        _outerContext = outerContext;
    }

    public void Dispose()
    {
        EngineRuntime.Restore(_outerRuntime);
        SynchronizationContext.SetSynchronizationContext(_outerContext);
    }
}
