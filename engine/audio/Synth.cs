namespace Engine.Audio;

/// <summary>
/// Builds sound effects in code: tones with a glide and an envelope, silence, mixing, joining and a low-pass
/// filter. Every function is deterministic: the same arguments give the same samples, noise included.
/// </summary>
public static class Synth
{
    /// <summary>The sample rate of generated clips unless another is given.</summary>
    public const int DefaultSampleRate = AudioMixer.DefaultSampleRate;

    /// <summary>The noise seed used unless another is given.</summary>
    public const uint DefaultSeed = 0x9E3779B9u;

    /// <summary>A mono tone of constant <paramref name="frequency"/> (Hz), shaped by <paramref name="envelope"/>.</summary>
    public static AudioClip Tone(
        string name,
        Waveform waveform,
        float frequency,
        float duration,
        Envelope envelope,
        float amplitude = 1f,
        int sampleRate = DefaultSampleRate,
        uint seed = DefaultSeed) =>
        Glide(name, waveform, frequency, frequency, duration, envelope, amplitude, sampleRate, seed);

    /// <summary>
    /// A mono tone whose frequency slides exponentially (evenly in pitch) from <paramref name="startFrequency"/>
    /// to <paramref name="endFrequency"/> over <paramref name="duration"/> seconds, shaped by <paramref name="envelope"/>.
    /// </summary>
    public static AudioClip Glide(
        string name,
        Waveform waveform,
        float startFrequency,
        float endFrequency,
        float duration,
        Envelope envelope,
        float amplitude = 1f,
        int sampleRate = DefaultSampleRate,
        uint seed = DefaultSeed)
    {
        RequirePositive(startFrequency, nameof(startFrequency));
        RequirePositive(endFrequency, nameof(endFrequency));
        RequirePositive(duration, nameof(duration));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        RequireEnvelope(envelope);
        if (!float.IsFinite(amplitude) || amplitude < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "The amplitude must be finite and not negative.");
        }

        var frames = Math.Max(1, (int)Math.Round(duration * (double)sampleRate));
        var samples = new float[frames];

        // xorshift32 is never allowed to reach the all-zero state, where it would stay.
        var state = seed == 0u ? DefaultSeed : seed;
        var noise = NextNoise(ref state);
        var frequency = (double)startFrequency;
        var ratio = frames > 1 ? Math.Pow(endFrequency / (double)startFrequency, 1d / (frames - 1)) : 1d;
        var phase = 0d;
        for (var i = 0; i < frames; i++)
        {
            var p = (float)phase;
            var wave = waveform switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - (4f * MathF.Abs(((p + 0.25f) % 1f) - 0.5f)),
                Waveform.Saw => (2f * p) - 1f,
                Waveform.Noise => noise,
                _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Unknown waveform."),
            };
            samples[i] = wave * amplitude * envelope.LevelAt((float)(i / (double)sampleRate), frames / (float)sampleRate);

            phase += frequency / sampleRate;
            if (phase >= 1d)
            {
                phase -= Math.Floor(phase);
                noise = NextNoise(ref state);
            }

            frequency *= ratio;
        }

        return AudioClip.Adopt(name, sampleRate, 1, samples);
    }

    /// <summary>A mono clip of <paramref name="duration"/> seconds of silence, for gaps in <see cref="Concat"/>.</summary>
    public static AudioClip Silence(string name, float duration, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "The duration must be finite and not negative.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return AudioClip.Adopt(name, sampleRate, 1, new float[(int)Math.Round(duration * (double)sampleRate)]);
    }

    /// <summary>
    /// The sample-by-sample sum of <paramref name="clips"/>, as long as the longest; stereo if any clip is.
    /// The sum is not limited (the mixer does that). All clips must share one sample rate.
    /// </summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<AudioClip> clips)
    {
        var (sampleRate, channels) = Layout(clips);
        var frames = 0;
        foreach (var clip in clips)
        {
            frames = Math.Max(frames, clip.Frames);
        }

        var result = new float[frames * channels];
        foreach (var clip in clips)
        {
            AddInto(result, channels, 0, clip);
        }

        return AudioClip.Adopt(name, sampleRate, channels, result);
    }

    /// <summary>
    /// <paramref name="clips"/> one after another, in order; stereo if any clip is. All clips must share one
    /// sample rate.
    /// </summary>
    public static AudioClip Concat(string name, params ReadOnlySpan<AudioClip> clips)
    {
        var (sampleRate, channels) = Layout(clips);
        var frames = 0;
        foreach (var clip in clips)
        {
            frames += clip.Frames;
        }

        var result = new float[frames * channels];
        var at = 0;
        foreach (var clip in clips)
        {
            AddInto(result, channels, at, clip);
            at += clip.Frames;
        }

        return AudioClip.Adopt(name, sampleRate, channels, result);
    }

    /// <summary>
    /// <paramref name="clip"/> through a one-pole low-pass filter: content above <paramref name="cutoff"/> Hz
    /// is softened at 6 dB per octave. The result has the clip's layout and length.
    /// </summary>
    public static AudioClip LowPass(AudioClip clip, float cutoff, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RequirePositive(cutoff, nameof(cutoff));
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / clip.SampleRate);
        var source = clip.Samples;
        var result = new float[source.Length];
        var channels = clip.Channels;
        for (var c = 0; c < channels; c++)
        {
            var y = 0f;
            for (var i = c; i < source.Length; i += channels)
            {
                y += a * (source[i] - y);
                result[i] = y;
            }
        }

        return AudioClip.Adopt(name ?? clip.Name, clip.SampleRate, channels, result);
    }

    private static (int SampleRate, int Channels) Layout(ReadOnlySpan<AudioClip> clips)
    {
        if (clips.IsEmpty)
        {
            throw new ArgumentException("At least one clip is needed.", nameof(clips));
        }

        ArgumentNullException.ThrowIfNull(clips[0], nameof(clips));
        var sampleRate = clips[0].SampleRate;
        var channels = 1;
        foreach (var clip in clips)
        {
            ArgumentNullException.ThrowIfNull(clip, nameof(clips));
            if (clip.SampleRate != sampleRate)
            {
                throw new ArgumentException("All clips must share one sample rate.", nameof(clips));
            }

            channels = Math.Max(channels, clip.Channels);
        }

        return (sampleRate, channels);
    }

    // Adds clip into result from frame startFrame on; a mono clip goes to both channels of a stereo result.
    private static void AddInto(float[] result, int channels, int startFrame, AudioClip clip)
    {
        var source = clip.Samples;
        for (var f = 0; f < clip.Frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                result[((startFrame + f) * channels) + c] += source[(f * clip.Channels) + Math.Min(c, clip.Channels - 1)];
            }
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) * (2f / (1 << 24))) - 1f;
    }

    private static void RequirePositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, "The value must be finite and positive.");
        }
    }

    private static void RequireEnvelope(Envelope envelope)
    {
        if (!(envelope.Attack >= 0f && envelope.Decay >= 0f && envelope.Release >= 0f
            && envelope.Sustain is >= 0f and <= 1f
            && float.IsFinite(envelope.Attack) && float.IsFinite(envelope.Decay) && float.IsFinite(envelope.Release)))
        {
            throw new ArgumentOutOfRangeException(nameof(envelope), envelope, "Envelope times must be finite and not negative, and the sustain level in [0, 1].");
        }
    }
}
