/*
 * Turns engine clips into raylib sounds and music streams and hands callers integer ids to control
 * them. Play picks a free alias or the clip's stream and records a Voice under a new id; the other
 * calls look that id up and act on the sound or stream behind it, doing nothing when the id is
 * unknown. Update has to run regularly, because it feeds the streams and drops voices that have
 * finished. Uploaded sounds, aliases and streams are kept per clip until Dispose releases them.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovik.Engine.Audio;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Plays clips through the sound device. Each clip is uploaded once; one-shots play on aliases of
/// the uploaded sound so that any number overlap, and looping clips stream as music so that the
/// loop has no gap. If the device cannot be opened the game goes on silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxAliasesPerClip = 12;

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, List<Sound>> _aliases = [];
    private readonly Dictionary<AudioClip, LoopStream> _streams = [];
    /// <summary>
    /// Holds an id from Play until Stop removes it or Update finds it finished.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is allocated per frame.
    /// </summary>
    private readonly List<int> _ended = [];
    private int _nextVoice;
    private bool _disposed;

    public RaylibAudioDevice()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
    }

    /// <summary>False when no sound device could be opened; every call then does nothing.</summary>
    public bool IsReady { get; }

    /// <summary>
    /// The id is taken before the device check, so a silent game still gets distinct numbers (0, 1,
    /// 2 and so on); with no voice stored under them, later calls on those ids fall through.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _nextVoice++;
        if (!IsReady)
        {
            return id;
        }
        if (loop)
        {
            var stream = StreamOf(clip);
            Raylib_cs.Raylib.SetMusicVolume(stream.Music, volume);
            Raylib_cs.Raylib.PlayMusicStream(stream.Music);
            _voices[id] = new Voice(clip, default, true);
        }
        else
        {
            var sound = FreeAlias(clip);
            Raylib_cs.Raylib.SetSoundVolume(sound, volume);
            Raylib_cs.Raylib.PlaySound(sound);
            _voices[id] = new Voice(clip, sound, false);
        }
        return id;
    }

    public void Stop(int voice)
    {
        // Removing the entry while reading it makes a second Stop with the same id do nothing.
        if (_voices.Remove(voice, out var v))
        {
            if (v.IsLoop)
            {
                Raylib_cs.Raylib.StopMusicStream(_streams[v.Clip].Music);
            }
            else
            {
                Raylib_cs.Raylib.StopSound(v.Sound);
            }
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsLoop)
            {
                Raylib_cs.Raylib.PauseMusicStream(_streams[v.Clip].Music);
            }
            else
            {
                Raylib_cs.Raylib.PauseSound(v.Sound);
            }
            // Voice is an immutable value, so the changed copy must be written back under the same
            // id.
            _voices[voice] = v with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            if (v.IsLoop)
            {
                Raylib_cs.Raylib.ResumeMusicStream(_streams[v.Clip].Music);
            }
            else
            {
                Raylib_cs.Raylib.ResumeSound(v.Sound);
            }
            _voices[voice] = v with { Paused = false };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsLoop)
            {
                Raylib_cs.Raylib.SetMusicVolume(_streams[v.Clip].Music, volume);
            }
            else
            {
                Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
            }
        }
    }

    /// <summary>
    /// False for a paused voice as well as for an unknown, stopped or finished one.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Playing(v);

    public void Update(float realDeltaTime)
    {
        if (!IsReady)
        {
            return;
        }
        foreach (var stream in _streams.Values)
        {
            // Raylib streams music in small buffers; without this refill a loop would run dry.
            Raylib_cs.Raylib.UpdateMusicStream(stream.Music);
        }
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            // Raylib reports a paused sound as not playing, so without the Paused test a paused
            // voice would be dropped and could not be resumed.
            if (!v.Paused && !Playing(v))
            {
                _ended.Add(id);
            }
        }
        // Removal waits until the walk over the voices is done, so the dictionary is not changed
        // while it is enumerated.
        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Without a device Play returns before loading anything, so there is nothing to unload.
        if (!IsReady)
        {
            return;
        }
        // Aliases go before their sounds because they share the sounds' sample data.
        foreach (var list in _aliases.Values)
        {
            foreach (var alias in list)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(alias);
            }
        }
        foreach (var sound in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }
        foreach (var stream in _streams.Values)
        {
            // The stream is unloaded before its memory is freed, since its decoder reads from that
            // memory.
            Raylib_cs.Raylib.UnloadMusicStream(stream.Music);
            NativeMemory.Free(stream.Data);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private bool Playing(in Voice v) => v.IsLoop
        ? Raylib_cs.Raylib.IsMusicStreamPlaying(_streams[v.Clip].Music)
        : Raylib_cs.Raylib.IsSoundPlaying(v.Sound);

    private Sound FreeAlias(AudioClip clip)
    {
        // The first one-shot of a clip uploads it and creates its empty alias list in the same
        // step, so the lookup after this block cannot miss.
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var bytes = WaveFile.Encode(clip);
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the wave can go.
            Raylib_cs.Raylib.UnloadWave(wave);
            _sounds[clip] = sound;
            _aliases[clip] = [];
        }
        var aliases = _aliases[clip];
        foreach (var alias in aliases)
        {
            // A finished alias is reused before a new one is made, so the list grows only as far
            // as plays overlap.
            if (!Raylib_cs.Raylib.IsSoundPlaying(alias))
            {
                return alias;
            }
        }
        if (aliases.Count >= MaxAliasesPerClip)
        {
            // Every alias is busy: restart the oldest rather than grow without bound.
            var oldest = aliases[0];
            // Moving the alias to the back spreads the restarts: with 12 busy, the 13th play takes
            // the first alias and the 14th the one that was second.
            aliases.RemoveAt(0);
            aliases.Add(oldest);
            Raylib_cs.Raylib.StopSound(oldest);
            return oldest;
        }
        var created = Raylib_cs.Raylib.LoadSoundAlias(sound);
        aliases.Add(created);
        return created;
    }

    private LoopStream StreamOf(AudioClip clip)
    {
        if (_streams.TryGetValue(clip, out var stream))
        {
            return stream;
        }
        // The stream decodes from this memory while it plays, so it lives in native memory until disposal.
        var bytes = WaveFile.Encode(clip);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        // The file type goes to raylib as a C string, hence the closing zero.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(type, data, bytes.Length);
        // Set before the stream is stored, because Music is a struct and LoopStream keeps its own
        // copy.
        music.Looping = true;
        stream = new LoopStream(music, data);
        _streams[clip] = stream;
        return stream;
    }

    /// <summary>
    /// For a loop, Sound is left at its default and the stream is found through Clip.
    /// </summary>
    private readonly record struct Voice(AudioClip Clip, Sound Sound, bool IsLoop, bool Paused = false);

    /// <summary>
    /// Keeps the native pointer beside the music that reads it, so Dispose can free both together.
    /// </summary>
    private sealed class LoopStream(Music music, byte* data)
    {
        public Music Music { get; } = music;

        public byte* Data { get; } = data;
    }
}
