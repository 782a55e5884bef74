namespace Tovik.Engine.Audio;

/// <summary>
/// A silent device for tests and machines without sound: it keeps a log of what was played and
/// lets voices run for their clip's length in the real time the frame loop reports.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = [];

    // The voices still running, so a long session's update does not walk every voice it ever played.
    private readonly List<Voice> _running = [];
    private readonly List<PlayRecord> _played = [];

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<PlayRecord> Played => _played;

    public void Clear() => _played.Clear();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var started = new Voice { Clip = clip, Volume = volume, Loop = loop, Playing = true };
        _voices.Add(started);
        _running.Add(started);
        _played.Add(new PlayRecord(clip.Name, volume, loop));
        return _voices.Count - 1;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Playing = false;
            v.Paused = false;
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { Playing: true } v)
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { Playing: true } v)
        {
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) is { Playing: true, Paused: false };

    /// <summary>Current volume of a voice, so tests can hear what a player would.</summary>
    public float VolumeOf(int voice) => Find(voice)?.Volume ?? 0;

    public void Update(float realDeltaTime)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var v = _running[i];
            if (v.Playing && !v.Paused)
            {
                v.Elapsed += realDeltaTime;
                if (!v.Loop && v.Elapsed >= v.Clip.Length)
                {
                    v.Playing = false;
                }
            }
            if (!v.Playing)
            {
                _running.RemoveAt(i);
            }
        }
    }

    private Voice? Find(int voice) => voice >= 0 && voice < _voices.Count ? _voices[voice] : null;

    private sealed class Voice
    {
        public required AudioClip Clip { get; init; }

        public float Volume { get; set; }

        public bool Loop { get; init; }

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        public float Elapsed { get; set; }
    }
}
