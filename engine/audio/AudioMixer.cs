namespace Engine.Audio;

/// <summary>
/// Renders every voice of its registered sources into one stereo stream at <see cref="SampleRate"/>.
/// <see cref="Render"/> may run on an audio thread while the game thread adds, removes and drives sources:
/// each block is mixed under a lock, and rendering never allocates.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The output rate used unless another is given.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>The limiter threshold used unless another is set.</summary>
    public const float DefaultLimiterKnee = 0.8f;

    private readonly Lock _gate = new();
    private readonly List<AudioSourceCore> _sources = [];
    private float _masterVolume = 1f;
    private float _limiterKnee = DefaultLimiterKnee;

    /// <summary>Creates an empty mixer producing <paramref name="sampleRate"/> frames per second.</summary>
    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    /// <summary>Output frames per second; clips at other rates are resampled.</summary>
    public int SampleRate { get; }

    /// <summary>Gain applied to the whole mix before the limiter, clamped to [0, 1].</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a finite number.");
            }

            _masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>
    /// Level, in [0, 1], up to which the mix passes unchanged. Beyond it, a tanh curve bends the signal smoothly
    /// towards ±1 so overlapping voices never leave [-1, 1]; at 1 the limiter is a plain clamp.
    /// </summary>
    public float LimiterKnee
    {
        get => _limiterKnee;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The knee must be a finite number.");
            }

            _limiterKnee = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>How many sources are registered.</summary>
    public int SourceCount
    {
        get
        {
            lock (_gate)
            {
                return _sources.Count;
            }
        }
    }

    /// <summary>Registers <paramref name="source"/> so its voices are mixed; adding it twice does nothing.</summary>
    /// <exception cref="InvalidOperationException">The source belongs to another mixer.</exception>
    public void Add(AudioSourceCore source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate)
        {
            if (!source.TryAttach(this))
            {
                throw new InvalidOperationException("The source is already registered with another mixer.");
            }

            if (!_sources.Contains(source))
            {
                _sources.Add(source);
            }
        }
    }

    /// <summary>Unregisters <paramref name="source"/>; its voices keep their state but are no longer heard or advanced.</summary>
    public bool Remove(AudioSourceCore source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate)
        {
            if (!_sources.Remove(source))
            {
                return false;
            }

            source.Detach(this);
            return true;
        }
    }

    /// <summary>
    /// Overwrites <paramref name="stereoInterleaved"/> (left, right, left, …) with the next frames of the mix,
    /// advancing every voice by as many frames. Every sample written lies in [-1, 1].
    /// </summary>
    public void Render(Span<float> stereoInterleaved)
    {
        if (stereoInterleaved.Length % 2 != 0)
        {
            throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(stereoInterleaved));
        }

        stereoInterleaved.Clear();
        lock (_gate)
        {
            var master = _masterVolume;
            for (var i = 0; i < _sources.Count; i++)
            {
                _sources[i].MixInto(stereoInterleaved, SampleRate, master);
            }
        }

        Limit(stereoInterleaved, _limiterKnee);
    }

    private static void Limit(Span<float> samples, float knee)
    {
        var span = 1f - knee;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];

            // Written so NaN also takes the slow branch, where it is silenced.
            if (!(MathF.Abs(x) <= knee))
            {
                samples[i] = float.IsNaN(x) ? 0f
                    : span <= 0f ? Math.Clamp(x, -1f, 1f)
                    : MathF.CopySign(MathF.Min(1f, knee + (span * MathF.Tanh((MathF.Abs(x) - knee) / span))), x);
            }
        }
    }
}
