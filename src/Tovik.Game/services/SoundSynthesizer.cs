/*
 * Builds each sound in code by adding tones and noise to a SynthBuffer and turning the buffer into
 * an AudioClip. Create is the way in: it looks in a shared cache under a lock and calls Compose
 * only on a miss. Compose picks the recipe, and some recipes share Blip or Arpeggio with different
 * notes. Times are in seconds from the start of the clip, and a buffer is made a little longer
 * than its last layer. Music is the exception: it fills its buffer exactly and wraps what rings
 * over.
 */
using Tovik.Engine.Audio;

namespace Tovik;

/// <summary>Composes the game's sounds and its music from oscillators and noise when they are loaded.</summary>
public static class SoundSynthesizer
{
    /// <summary>The music loops every sixteen bars at 120 beats a minute: 32 seconds.</summary>
    public const float MusicSeconds = 32f;

    /// <summary>
    /// Seconds per beat: 60 / 120 = 0.5. A bar of four beats lasts 2 seconds, so the sixteen bars
    /// of Music fill MusicSeconds; change the tempo or the bar count and that constant must follow.
    /// </summary>
    private const float Beat = 0.5f;

    /// <summary>
    /// Filled on demand and read only under _gate; callers asking for the same sound share one
    /// clip.
    /// </summary>
    private static readonly Dictionary<Enum.Sound, AudioClip> _made = [];
    private static readonly Lock _gate = new();

    /// <summary>The clip of <paramref name="sound"/>; each is composed once per process, since clips never change.</summary>
    public static AudioClip Create(Enum.Sound sound)
    {
        lock (_gate)
        {
            if (!_made.TryGetValue(sound, out var clip))
            {
                // Composing inside the lock keeps two threads from building the same sound twice,
                // at the price that a request for another sound waits too. If Compose throws,
                // nothing is stored and the next call tries again.
                clip = Compose(sound);
                _made[sound] = clip;
            }
            return clip;
        }
    }

    /// <summary>
    /// A new sound needs an arm here, or loading it ends in the exception below.
    /// </summary>
    private static AudioClip Compose(Enum.Sound sound) => sound switch
    {
        Enum.Sound.MainBGM => Music(),
        Enum.Sound.ClickButton => Blip(sound, 880, 1320, 0.07f),
        Enum.Sound.CloseButton => Blip(sound, 660, 420, 0.09f),
        Enum.Sound.Bomb => Explosion(),
        Enum.Sound.ClayDestroy => ClayBreak(),
        Enum.Sound.DecreaseLife => LifeLost(),
        Enum.Sound.EquipCharacter => Arpeggio(sound, [523.25f, 659.25f, 783.99f, 1046.5f], 0.07f, Waveform.Triangle),
        Enum.Sound.EquipWeapon => WeaponRack(),
        Enum.Sound.GetCoin => Arpeggio(sound, [987.77f, 1318.5f], 0.08f, Waveform.Square),
        Enum.Sound.Score => Fanfare(),
        Enum.Sound.Shoot => Gunshot(),
        Enum.Sound.EmptyAmmo => DryClick(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No synthesis for this sound."),
    };

    /// <summary>
    /// One short tone gliding between two pitches: the click rises from 880 to 1320, the close
    /// falls from 660 to 420. A quieter layer an octave higher stops after 60% of the time, which
    /// brightens only the start.
    /// </summary>
    private static AudioClip Blip(Enum.Sound sound, float from, float to, float seconds)
    {
        var b = new SynthBuffer(seconds + 0.02f);
        b.Tone(0, seconds, from, to, Waveform.Sine, 0.8f, new Envelope(0.003f, 0.03f, 0.4f, 0.03f));
        b.Tone(0, seconds * 0.6f, from * 2, to * 2, Waveform.Triangle, 0.15f, Envelope.Hit);
        return b.ToClip(sound.ToString(), 0.6f);
    }

    /// <summary>The run-ending bang: a sharp crack, a deep thump that falls away, a low roar and a rumble of debris after it.</summary>
    private static AudioClip Explosion()
    {
        // The layers overlap on purpose. The last to end is the debris noise, at 0.3 + 1.5 = 1.8
        // seconds, which leaves 0.2 seconds of room in the buffer.
        var b = new SynthBuffer(2.0f, noiseSeed: 11);
        b.Noise(0, 0.12f, 0.8f, new Envelope(0.001f, 0.04f, 0.25f, 0.06f), 6000);
        b.Tone(0, 1.4f, 95, 26, Waveform.Sine, 1.0f, new Envelope(0.002f, 0.25f, 0.6f, 0.9f));
        b.Tone(0.02f, 1.7f, 52, 22, Waveform.Triangle, 0.7f, new Envelope(0.01f, 0.4f, 0.5f, 1.1f));
        b.Noise(0, 1.8f, 1.0f, new Envelope(0.002f, 0.3f, 0.5f, 1.3f), 650);
        b.Noise(0.3f, 1.5f, 0.55f, new Envelope(0.05f, 0.4f, 0.4f, 0.9f), 300);
        return b.ToClip(nameof(Enum.Sound.Bomb), 0.98f);
    }

    private static AudioClip ClayBreak()
    {
        var b = new SynthBuffer(0.45f, noiseSeed: 23);
        b.Noise(0, 0.3f, 0.9f, new Envelope(0.001f, 0.06f, 0.25f, 0.18f), 6500);
        float[] shards = [2100, 2900, 1700, 3500];
        for (var i = 0; i < shards.Length; i++)
        {
            // The shards start 35 ms apart, at 0.02, 0.055, 0.09 and 0.125 seconds, over the noise
            // of the break. Each falls to 80% of its pitch, the first from 2100 to 1680.
            b.Tone(0.02f + i * 0.035f, 0.09f, shards[i], shards[i] * 0.8f, Waveform.Triangle, 0.35f, Envelope.Hit);
        }
        return b.ToClip(nameof(Enum.Sound.ClayDestroy));
    }

    private static AudioClip LifeLost()
    {
        var b = new SynthBuffer(0.6f);
        b.Tone(0, 0.22f, 440, 415, Waveform.Square, 0.35f, new Envelope(0.005f, 0.05f, 0.7f, 0.05f));
        // The second note starts 20 ms after the first ends and falls further, from 330 to 220, an
        // octave below the first note's start.
        b.Tone(0.24f, 0.32f, 330, 220, Waveform.Square, 0.35f, new Envelope(0.005f, 0.05f, 0.7f, 0.15f));
        return b.ToClip(nameof(Enum.Sound.DecreaseLife), 0.7f);
    }

    private static AudioClip Arpeggio(Enum.Sound sound, float[] notes, float step, Waveform wave)
    {
        // Room for all steps plus the long last note: four notes of 0.07 give 0.53 seconds, and
        // the last one runs from 0.21 to 0.46.
        var b = new SynthBuffer(step * notes.Length + 0.25f);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // Each note but the last lasts 1.4 steps, so it overlaps the next one and the run
            // sounds joined.
            b.Tone(i * step, last ? 0.25f : step * 1.4f, notes[i], notes[i], wave, 0.4f, Envelope.Pluck);
        }
        return b.ToClip(sound.ToString(), 0.65f);
    }

    private static AudioClip WeaponRack()
    {
        // Two knocks 0.12 seconds apart, each a noise burst with a falling tone; the second is
        // pitched lower.
        var b = new SynthBuffer(0.3f, noiseSeed: 31);
        b.Noise(0, 0.05f, 0.7f, Envelope.Hit, 7000);
        b.Tone(0, 0.06f, 1800, 1500, Waveform.Square, 0.3f, Envelope.Hit);
        b.Noise(0.12f, 0.06f, 0.8f, Envelope.Hit, 5000);
        b.Tone(0.12f, 0.1f, 1200, 900, Waveform.Square, 0.3f, Envelope.Hit);
        return b.ToClip(nameof(Enum.Sound.EquipWeapon), 0.7f);
    }

    private static AudioClip Fanfare()
    {
        var b = new SynthBuffer(1.2f);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.1f, 0.16f, notes[i], notes[i], Waveform.Square, 0.25f, Envelope.Pluck);
        }
        // The three quick notes start at 0, 0.1 and 0.2, so this held chord enters on the next
        // step of the same rhythm. It doubles one note at two octaves and ends at 1.15 of the 1.2
        // seconds.
        b.Tone(0.3f, 0.85f, 1046.5f, 1046.5f, Waveform.Square, 0.25f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f));
        b.Tone(0.3f, 0.85f, 523.25f, 523.25f, Waveform.Triangle, 0.35f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f));
        return b.ToClip(nameof(Enum.Sound.Score), 0.7f);
    }

    private static AudioClip Gunshot()
    {
        var b = new SynthBuffer(0.35f, noiseSeed: 47);
        b.Noise(0, 0.3f, 1.0f, new Envelope(0.001f, 0.04f, 0.25f, 0.22f), 3200);
        // The falling low tone gives the shot its body and stops before the noise, which is left
        // as the tail.
        b.Tone(0, 0.18f, 170, 45, Waveform.Sine, 0.9f, new Envelope(0.001f, 0.05f, 0.4f, 0.1f));
        return b.ToClip(nameof(Enum.Sound.Shoot), 0.9f);
    }

    private static AudioClip DryClick()
    {
        var b = new SynthBuffer(0.15f, noiseSeed: 53);
        // Two ticks 60 ms apart, the second lower and quieter, with no low tone, so it can't be
        // mistaken for the shot.
        b.Tone(0, 0.02f, 2400, 2000, Waveform.Square, 0.4f, Envelope.Hit);
        b.Noise(0, 0.015f, 0.5f, Envelope.Hit, 9000);
        b.Tone(0.06f, 0.02f, 1600, 1400, Waveform.Square, 0.25f, Envelope.Hit);
        return b.ToClip(nameof(Enum.Sound.EmptyAmmo), 0.5f);
    }

    /// <summary>
    /// A bright sixteen-bar loop in C major (C, G, Am, F): bass, chords, arpeggio, a melody that
    /// varies every four bars, and light drums. Notes that ring past the end wrap to the start,
    /// so the loop has no seam.
    /// </summary>
    private static AudioClip Music()
    {
        var b = new SynthBuffer(MusicSeconds, noiseSeed: 97);
        // Semitones above middle C, one row per bar of the four-bar cycle. Each entry of bassRoots
        // is the first note of its chord 24 semitones down, so the two tables must change
        // together: 7 - 24 = -17.
        int[][] chords = [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]];
        int[] bassRoots = [-24, -17, -15, -19];
        int[][] melodies =
        [
            [12, -1, 16, 19, 17, 16, 14, -1],
            [14, 19, 17, 14, 11, -1, 14, 12],
            [16, -1, 12, 16, 19, 21, 19, 16],
            [17, 16, 14, 12, 14, -1, 12, -1],
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var barStart = bar * 4 * Beat;
            var chord = chords[bar % 4];
            // Held for 1.96 of the bar's 2 seconds, so each bar's bass is struck anew.
            b.Tone(barStart, 4 * Beat * 0.98f, Note(bassRoots[bar % 4]), Note(bassRoots[bar % 4]), Waveform.Triangle, 0.5f, new Envelope(0.01f, 0.3f, 0.6f, 0.1f), wrap: true);
            b.Tone(barStart + 2 * Beat, Beat * 0.9f, Note(bassRoots[bar % 4] + 12), Note(bassRoots[bar % 4] + 12), Waveform.Triangle, 0.3f, Envelope.Pluck, wrap: true);
            foreach (var n in chord)
            {
                b.Tone(barStart, 4 * Beat, Note(n - 12), Note(n - 12), Waveform.Sine, 0.09f, Envelope.Pad, wrap: true);
            }
            for (var step = 0; step < 8; step++)
            {
                // Eight half-beat steps walk through three chord notes, the last four an octave
                // up. For the first chord that gives 0, 4, 7, 0, 16, 19, 12, 16.
                var n = chord[step % 3] + (step >= 4 ? 12 : 0);
                b.Tone(barStart + step * Beat / 2, Beat * 0.45f, Note(n), Note(n), Waveform.Square, 0.05f, Envelope.Pluck, wrap: true);
            }
            if (bar >= 4)
            {
                // The first four bars go without melody. After that the row shifts by one with
                // each group: bars 4 to 7 use rows 1, 2, 3, 0 and bars 8 to 11 use rows 2, 3, 0,
                // 1.
                var melody = melodies[(bar / 4 + bar % 4) % 4];
                for (var step = 0; step < 8; step++)
                {
                    // A negative entry is a rest. Without this check -1 would sound as the note
                    // just below middle C.
                    if (melody[step] >= 0)
                    {
                        b.Tone(barStart + step * Beat / 2, Beat * 0.48f, Note(melody[step]), Note(melody[step]), Waveform.Triangle, 0.22f, new Envelope(0.01f, 0.08f, 0.6f, 0.08f), wrap: true);
                    }
                }
            }
            for (var beat = 0; beat < 4; beat++)
            {
                var t = barStart + beat * Beat;
                if (beat % 2 == 0)
                {
                    // A falling low thump on the first and third beats, from the first bar on; the
                    // noise on the other two beats joins at the third bar.
                    b.Tone(t, 0.18f, 130, 45, Waveform.Sine, 0.55f, new Envelope(0.001f, 0.06f, 0.3f, 0.08f), wrap: true);
                }
                else if (bar >= 2)
                {
                    b.Noise(t, 0.14f, 0.22f, Envelope.Hit, 4500, wrap: true);
                }
                b.Noise(t + Beat / 2, 0.04f, 0.08f, Envelope.Hit, 11000, wrap: true);
            }
        }
        // Comes after the loops because it works on what the buffer already holds.
        b.Echo(0.375f, 0.22f, 2);
        return b.ToClip(nameof(Enum.Sound.MainBGM), 0.8f);
    }

    /// <summary>Frequency of the note <paramref name="semitones"/> above middle C.</summary>
    private static float Note(int semitones) => 261.63f * MathF.Pow(2, semitones / 12f);
}
