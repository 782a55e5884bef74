/*
 * Keeps the device's voice handles for one main clip and for a list of one-shots, and passes
 * commands on to the current audio device. Play stops the main voice before starting another,
 * while PlayOneShot only adds voices. Pausing and IsPlaying concern the main voice alone; volume
 * changes and destruction reach both kinds.
 */
namespace Tovik.Engine.Audio;

/// <summary>
/// Plays sounds on an object: one clip that can loop, pause and resume, and any number of
/// overlapping one-shots that never replace that clip. Volume applies to all of them.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> _oneShots = [];
    private int _voice = -1;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            var device = Device;
            if (_voice >= 0)
            {
                device.SetVolume(_voice, _volume);
            }
            for (var i = 0; i < _oneShots.Count; i++)
            {
                device.SetVolume(_oneShots[i], _volume);
            }
        }
    }

    public bool IsPlaying => _voice >= 0 && Device.IsPlaying(_voice);

    /// <summary>The device voice of the main clip, or -1.</summary>
    public int Voice => _voice;

    private static IAudioDevice Device => AudioSystem.Current.Device;

    public void Play()
    {
        Stop();
        if (Clip is not null)
        {
            // Clip and Loop are read only here, so changing them during playback has no effect
            // until the next Play.
            _voice = Device.Play(Clip, _volume, Loop);
        }
    }

    public void Pause()
    {
        if (_voice >= 0)
        {
            Device.Pause(_voice);
        }
    }

    public void UnPause()
    {
        if (_voice >= 0)
        {
            Device.Resume(_voice);
        }
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            Device.Stop(_voice);
            // Forgetting the handle makes later pause, resume and volume calls skip the main
            // voice.
            _voice = -1;
        }
    }

    public void PlayOneShot(AudioClip clip)
    {
        var device = Device;
        // Drops the handles of finished one-shots so the list does not keep growing. Walking
        // backwards keeps RemoveAt from shifting entries still to be checked.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!device.IsPlaying(_oneShots[i]))
            {
                _oneShots.RemoveAt(i);
            }
        }
        _oneShots.Add(device.Play(clip, _volume, false));
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDestroy()
    {
        Stop();
        foreach (var voice in _oneShots)
        {
            Device.Stop(voice);
        }
        _oneShots.Clear();
    }
}
