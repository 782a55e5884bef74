using Tovik.Engine.Audio;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// A sound device that plays nothing and keeps no record, so a frame's allocations are the game's own: the
/// headless host's recording device keeps every play for the tests to read, which a benchmark would count.
/// Looping voices stay playing until stopped; one-shots end at once.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly HashSet<int> _loops = new(64);
    private int _next;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var voice = _next++;
        if (loop)
        {
            _loops.Add(voice);
        }

        return voice;
    }

    public void Stop(int voice) => _loops.Remove(voice);

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _loops.Contains(voice);

    public void Update(float realDeltaTime)
    {
    }
}
