namespace Engine.Audio;

/// <summary>
/// An immutable piece of PCM sound: float samples (nominally in [-1, 1]), one or two channels, interleaved when stereo.
/// The clip keeps its own copy of the samples, so later changes to the caller's array do not reach it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Creates a clip from interleaved samples; the sample count must be a whole number of frames.</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] interleavedSamples)
        : this(name, sampleRate, channels, interleavedSamples, copy: true)
    {
    }

    /// <summary>Creates a stereo clip from separate left and right channels of equal length.</summary>
    public AudioClip(string name, int sampleRate, float[] left, float[] right)
        : this(name, sampleRate, 2, Interleave(left, right), copy: false)
    {
    }

    private AudioClip(string name, int sampleRate, int channels, float[] interleavedSamples, bool copy)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (interleavedSamples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleavedSamples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = copy ? (float[])interleavedSamples.Clone() : interleavedSamples;
        Frames = interleavedSamples.Length / channels;
    }

    public string Name { get; }

    /// <summary>Frames per second of the samples as stored; the mixer resamples to its own rate.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Length in frames (one sample per channel).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at the clip's own sample rate.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>Creates a mono clip.</summary>
    public static AudioClip FromMono(string name, int sampleRate, float[] samples) => new(name, sampleRate, 1, samples);

    // For buffers built by engine code that nobody else holds, so the copy can be skipped.
    internal static AudioClip Adopt(string name, int sampleRate, int channels, float[] interleavedSamples) =>
        new(name, sampleRate, channels, interleavedSamples, copy: false);

    public override string ToString() => $"{Name} ({Frames} frames, {Channels} ch, {SampleRate} Hz)";

    private static float[] Interleave(float[] left, float[] right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        if (left.Length != right.Length)
        {
            throw new ArgumentException("Left and right channels differ in length.", nameof(right));
        }

        var result = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            result[2 * i] = left[i];
            result[(2 * i) + 1] = right[i];
        }

        return result;
    }
}
