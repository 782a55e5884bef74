namespace Tovik.Engine.Audio;

/// <summary>
/// What the engine needs of a sound backend. Voices are small integer handles; a handle whose
/// sound has ended or been stopped simply reports not playing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="volume"/> (0..1).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame with the real time that has passed, for streaming and housekeeping.</summary>
    void Update(float realDeltaTime);
}
