using Tovik.Engine.Hosting;

namespace Tovik.Engine.Audio;

/// <summary>
/// The sound output of one engine run. Hosts put their device in; until then, and under the
/// headless host, a recording device stands in, so the game plays the same with or without sound.
/// </summary>
public sealed class AudioSystem : IEngineModule, IFrameSystem, IDisposable
{
    private IAudioDevice _device = new RecordingAudioDevice();

    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The audio system of the running engine.</summary>
    public static AudioSystem Current => EngineRuntime.Require().Module<AudioSystem>();

    public void Attach(EngineRuntime runtime) => runtime.Loop.RenderSystems.Add(this);

    public void Run() => _device.Update(Time.UnscaledDeltaTime);

    public void Dispose() => (_device as IDisposable)?.Dispose();
}
