namespace Tovik.Engine.Hosting;

/// <summary>
/// A subsystem attached to a runtime on first use (physics world, audio, canvases): it registers its frame
/// systems in <see cref="Attach"/> and, if disposable, is disposed with the runtime.
/// </summary>
public interface IEngineModule
{
    void Attach(EngineRuntime runtime);
}
