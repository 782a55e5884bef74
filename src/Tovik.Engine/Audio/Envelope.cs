namespace Tovik.Engine.Audio;

/// <summary>Attack, decay to a sustain level, and release at the end of a note; times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck => new(0.005f, 0.15f, 0.35f, 0.12f);

    public static Envelope Pad => new(0.08f, 0.2f, 0.8f, 0.25f);

    public static Envelope Hit => new(0.001f, 0.05f, 0.0f, 0.05f);

    /// <summary>Gain at time t of a note lasting duration seconds (release included).</summary>
    public float Gain(float t, float duration)
    {
        if (t < 0 || t >= duration)
        {
            return 0;
        }
        // A note shorter than its release still gets its attack: the release takes at most its second half.
        var release = MathF.Min(Release, duration / 2);
        var releaseStart = duration - release;
        float level;
        if (t < Attack)
        {
            level = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            level = 1 - (1 - Sustain) * ((t - Attack) / Decay);
        }
        else
        {
            level = Sustain;
        }
        if (t >= releaseStart && release > 0)
        {
            var fromLevel = GainBeforeRelease(releaseStart);
            level = MathF.Min(level, fromLevel * (1 - (t - releaseStart) / release));
        }
        return MathF.Max(0, level);
    }

    private float GainBeforeRelease(float t)
    {
        if (t < Attack)
        {
            return Attack <= 0 ? 1 : t / Attack;
        }
        if (t < Attack + Decay)
        {
            return 1 - (1 - Sustain) * ((t - Attack) / Decay);
        }
        return Sustain;
    }
}
