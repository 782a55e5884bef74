using Tovik.Engine;
using Tovik.Engine.Audio;

namespace Tovik;

/// <summary>
/// The game's only sound player: three sources (music, effects, overlapping one-shots) on a child
/// object, every clip loaded once at start-up, and one master volume from the device settings.
/// </summary>
public sealed class AudioManager : Component
{
    private readonly Dictionary<Enum.AudioSource, AudioSource> _audioSourceDictionary = [];
    private readonly Dictionary<Enum.Sound, AudioClip> _soundDictionary = [];

    public SceneObject AudioController { get; private set; } = null!;

    public async Task LoadAssetAsync(AddressableManager addressable)
    {
        foreach (var sound in System.Enum.GetValues<Enum.Sound>())
        {
            var clip = await addressable.LoadAssetAsync<AudioClip>(sound.ToString())
                ?? throw new InvalidDataException($"The sound '{sound}' could not be loaded.");
            _soundDictionary[sound] = clip;
        }
    }

    public void PlayOneShot(Enum.Sound sound) => _audioSourceDictionary[Enum.AudioSource.OneShot].PlayOneShot(GetClip(sound));

    public AudioSource GetAudioSource(Enum.Sound sound)
    {
        var type = DataStatic.Instance!.InitData.GetAudioType(sound);
        var source = _audioSourceDictionary[type];
        source.Clip = GetClip(sound);
        return source;
    }

    public void PlayClip(Enum.Sound sound)
    {
        var source = GetAudioSource(sound);
        source.Stop();
        source.Play();
    }

    public AudioClip GetClip(Enum.Sound sound) => _soundDictionary.TryGetValue(sound, out var clip)
        ? clip
        : throw new InvalidOperationException($"The sound {sound} is used before the sounds were loaded.");

    public void SyncVolume()
    {
        var volume = DataSelf.Instance!.Device?.BGM ?? 1f;
        SetVolume(Enum.AudioSource.BGM, volume);
        SetVolume(Enum.AudioSource.SFX, volume);
        SetVolume(Enum.AudioSource.OneShot, volume);
    }

    public void SetVolume(Enum.AudioSource audioType, float volume) => _audioSourceDictionary[audioType].Volume = volume;

    public void Mute()
    {
        SetVolume(Enum.AudioSource.BGM, 0);
        SetVolume(Enum.AudioSource.SFX, 0);
        SetVolume(Enum.AudioSource.OneShot, 0);
    }

    /// <summary>The source a routing entry names, for tests and the options page.</summary>
    public AudioSource Source(Enum.AudioSource type) => _audioSourceDictionary[type];

    protected override void Awake()
    {
        var sounds = System.Enum.GetValues<Enum.Sound>();
        foreach (var sound in sounds)
        {
            Assets.Register(sound.ToString(), () => SoundSynthesizer.Create(sound));
        }

        // Composing the music takes a few hundred milliseconds: started now on the pool, it is ready when the
        // loading asks for it, instead of stopping a frame of the splash's fade-in (the composer keeps one copy).
        _ = Task.Run(() =>
        {
            foreach (var sound in sounds)
            {
                SoundSynthesizer.Create(sound);
            }
        });
        AudioController = new SceneObject("Audio Controller");
        AudioController.Transform.SetParent(Transform, false);
        foreach (var type in System.Enum.GetValues<Enum.AudioSource>())
        {
            var source = AudioController.AddComponent<AudioSource>();
            source.Volume = 0;
            source.PlayOnAwake = false;
            _audioSourceDictionary[type] = source;
        }
    }
}
