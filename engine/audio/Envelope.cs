namespace Engine.Audio;

/// <summary>
/// An attack–decay–sustain–release amplitude shape over a sound of fixed length: times in seconds,
/// <see cref="Sustain"/> a level in [0, 1]. The release ends exactly at the end of the sound.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from the first sample to the last.</summary>
    public static Envelope None => new(0f, 0f, 1f, 0f);

    /// <summary>A short percussive shape (instant attack, quick fall to silence) for blips and hits.</summary>
    public static Envelope Pluck => new(0.002f, 0.08f, 0.3f, 0.05f);

    /// <summary>The level at <paramref name="time"/> seconds into a sound lasting <paramref name="duration"/> seconds.</summary>
    public float LevelAt(float time, float duration)
    {
        float level;
        if (time < Attack)
        {
            level = time / Attack;
        }
        else if (time < Attack + Decay)
        {
            level = 1f + ((Sustain - 1f) * ((time - Attack) / Decay));
        }
        else
        {
            level = Sustain;
        }

        // The release scales whatever level the sound has reached, so a short sound still fades to zero.
        var releaseStart = duration - Release;
        if (Release > 0f && time > releaseStart)
        {
            level *= Math.Max(0f, (duration - time) / Release);
        }

        return level;
    }
}
