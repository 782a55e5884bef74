namespace Tovik.Engine.Audio;

/// <summary>
/// A mixing buffer that sounds are composed in: oscillators and noise under envelopes are added
/// at given times, then the mix is normalised into a 16-bit clip. Everything is computed at load,
/// so no audio file needs to be shipped.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _data;
    private uint _noiseState;

    public SynthBuffer(float seconds, int sampleRate = DefaultSampleRate, uint noiseSeed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        SampleRate = sampleRate;
        _data = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        _noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public int SampleRate { get; }

    public float Seconds => _data.Length / (float)SampleRate;

    /// <summary>
    /// Adds a tone whose pitch glides exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> over its duration.
    /// </summary>
    public void Tone(float start, float duration, float fromHz, float toHz, Waveform wave, float volume, Envelope envelope, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var freq = fromHz * MathF.Pow(ratio, t / duration);
            phase += freq / SampleRate;
            phase -= Math.Floor(phase);
            var sample = Oscillate(wave, (float)phase) * volume * envelope.Gain(t, duration);
            Add(first + i, sample, wrap);
        }
    }

    /// <summary>Adds white noise passed through a one-pole low-pass filter (cutoff in Hz).</summary>
    public void Noise(float start, float duration, float volume, Envelope envelope, float cutoffHz = 8000, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate);
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            filtered += alpha * (NextNoise() - filtered);
            Add(first + i, filtered * volume * envelope.Gain(t, duration), wrap);
        }
    }

    /// <summary>Adds a short feedback echo of the whole buffer, wrapping so that loops stay seamless.</summary>
    public void Echo(float delaySeconds, float feedback, int repeats)
    {
        var delay = (int)(delaySeconds * SampleRate);
        var copy = (float[])_data.Clone();
        var gain = feedback;
        for (var r = 1; r <= repeats; r++)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                var j = (i + delay * r) % _data.Length;
                _data[j] += copy[i] * gain;
            }
            gain *= feedback;
        }
    }

    /// <summary>Normalises the mix to <paramref name="peak"/> of full scale and returns it as a clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.85f)
    {
        var max = 0f;
        foreach (var v in _data)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        var scale = max > 0 ? peak / max : 0;
        var samples = new short[_data.Length];
        for (var i = 0; i < _data.Length; i++)
        {
            var v = Math.Clamp(_data[i] * scale, -1f, 1f);
            samples[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return new AudioClip(name, SampleRate, samples);
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2 * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 4 * MathF.Abs(phase - 0.5f) - 1,
        Waveform.Saw => 2 * phase - 1,
        _ => 0,
    };

    private void Add(int index, float sample, bool wrap)
    {
        if (wrap)
        {
            index %= _data.Length;
        }
        else if (index >= _data.Length)
        {
            return;
        }
        _data[index] += sample;
    }

    private float NextNoise()
    {
        // xorshift32: a private, seeded generator keeps the synthesised clips identical on every run.
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return _noiseState / (float)uint.MaxValue * 2 - 1;
    }
}
