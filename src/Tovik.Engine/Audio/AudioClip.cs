namespace Tovik.Engine.Audio;

/// <summary>A mono 16-bit PCM sound held in memory for the life of the process.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Loudest absolute sample, 0..32767; 0 means the clip is silent.</summary>
    public int Peak()
    {
        var peak = 0;
        foreach (var s in Samples)
        {
            var a = s == short.MinValue ? short.MaxValue : Math.Abs((int)s);
            if (a > peak)
            {
                peak = a;
            }
        }
        return peak;
    }
}
