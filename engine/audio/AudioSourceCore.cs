namespace Engine.Audio;

/// <summary>
/// The playable state of one sound emitter, independent of any scene: a main voice restarted by <see cref="Play"/>
/// and a fixed pool of one-shots, all sharing the source's volume, pitch and mute even while already sounding.
/// Safe to drive from the game thread while an <see cref="AudioMixer"/> renders it on another thread.
/// </summary>
public sealed class AudioSourceCore
{
    /// <summary>One-shot voices a source holds unless told otherwise.</summary>
    public const int DefaultMaxOneShots = 16;

    /// <summary>The highest pitch accepted; higher values are clamped to it.</summary>
    public const float MaxPitch = 16f;

    private readonly Lock _gate = new();
    private readonly Voice[] _oneShots;
    private int _oneShotCount;
    private AudioClip? _clip;
    private double _position;
    private bool _mainPlaying;
    private bool _paused;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioMixer? _mixer;

    /// <summary>Creates a stopped source whose one-shot pool holds <paramref name="maxOneShots"/> voices.</summary>
    public AudioSourceCore(int maxOneShots = DefaultMaxOneShots)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxOneShots);
        _oneShots = new Voice[maxOneShots];
    }

    /// <summary>The clip <see cref="Play"/> starts. Assigning a different clip stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (_gate)
            {
                if (!ReferenceEquals(_clip, value))
                {
                    _clip = value;
                    _mainPlaying = false;
                    _position = 0d;
                }
            }
        }
    }

    /// <summary>Whether the main voice wraps to its start instead of ending; one-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            lock (_gate)
            {
                _loop = value;
            }
        }
    }

    /// <summary>A muted source keeps playing (its voices advance) but adds nothing to the mix.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            lock (_gate)
            {
                _mute = value;
            }
        }
    }

    /// <summary>Gain of every voice of the source, clamped to [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            RequireFinite(value);
            lock (_gate)
            {
                _volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// Playback speed of every voice of the source (2 plays a clip in half the time, an octave up), clamped to
    /// [0, <see cref="MaxPitch"/>]; 0 holds the voices silently where they are.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            RequireFinite(value);
            lock (_gate)
            {
                _pitch = Math.Clamp(value, 0f, MaxPitch);
            }
        }
    }

    /// <summary>True while the main voice or any one-shot is sounding (muted or not) and the source is not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_gate)
            {
                return !_paused && (_mainPlaying || _oneShotCount > 0);
            }
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>How many one-shot voices are sounding; a voice's slot is free again as soon as it ends.</summary>
    public int ActiveOneShots => _oneShotCount;

    /// <summary>The size of the one-shot pool.</summary>
    public int MaxOneShots => _oneShots.Length;

    /// <summary>The mixer the source is registered with, if any.</summary>
    public AudioMixer? Mixer => _mixer;

    /// <summary>
    /// Position of the main voice in frames of its clip; 0 when stopped. Setting it moves a playing or paused main
    /// voice (clamped to the clip); <see cref="Play"/> always starts from the beginning.
    /// </summary>
    public int TimeSamples
    {
        get
        {
            lock (_gate)
            {
                return (int)_position;
            }
        }

        set
        {
            lock (_gate)
            {
                if (_clip is { } clip && _mainPlaying)
                {
                    _position = Math.Clamp(value, 0, Math.Max(0, clip.Frames - 1));
                }
            }
        }
    }

    /// <summary>Position of the main voice in seconds of its clip; see <see cref="TimeSamples"/>.</summary>
    public float Time
    {
        get
        {
            lock (_gate)
            {
                return _clip is { } clip ? (float)(_position / clip.SampleRate) : 0f;
            }
        }

        set
        {
            RequireFinite(value);
            lock (_gate)
            {
                if (_clip is { } clip && _mainPlaying)
                {
                    _position = Math.Clamp(value * (double)clip.SampleRate, 0d, Math.Max(0d, clip.Frames - 1d));
                }
            }
        }
    }

    /// <summary>Starts the clip from its beginning as the main voice (restarting it if it was sounding) and unpauses; without a clip it does nothing.</summary>
    public void Play()
    {
        lock (_gate)
        {
            if (_clip is null)
            {
                return;
            }

            _position = 0d;
            _mainPlaying = true;
            _paused = false;
        }
    }

    /// <summary>Silences the main voice and every one-shot and frees their slots.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _mainPlaying = false;
            _paused = false;
            _position = 0d;
            Array.Clear(_oneShots, 0, _oneShotCount);
            _oneShotCount = 0;
        }
    }

    /// <summary>Holds every voice where it is until <see cref="UnPause"/>; one-shots started meanwhile wait too.</summary>
    public void Pause()
    {
        lock (_gate)
        {
            _paused = true;
        }
    }

    /// <summary>Lets paused voices go on from where they were held.</summary>
    public void UnPause()
    {
        lock (_gate)
        {
            _paused = false;
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> as an extra voice that overlaps everything else the source plays, at the
    /// source's volume times <paramref name="volumeScale"/>. When the pool is full, the voice nearest its end
    /// gives up its slot.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RequireFinite(volumeScale);
        lock (_gate)
        {
            var slot = _oneShotCount < _oneShots.Length ? _oneShotCount++ : MostFinishedOneShot();
            _oneShots[slot] = new Voice { clip = clip, position = 0d, volumeScale = Math.Max(0f, volumeScale) };
        }
    }

    // Called by the mixer with its lock held; takes the source's own lock for the block, and never allocates.
    internal void MixInto(Span<float> output, int outputRate, float masterVolume)
    {
        lock (_gate)
        {
            if (_paused)
            {
                return;
            }

            var gain = _mute ? 0f : _volume * masterVolume;
            if (_mainPlaying && _clip is { } clip)
            {
                var step = (double)_pitch * clip.SampleRate / outputRate;
                _mainPlaying = Voice.Mix(clip, ref _position, step, _loop, gain, output);
            }

            var i = 0;
            while (i < _oneShotCount)
            {
                ref var voice = ref _oneShots[i];
                var shot = voice.clip!;
                var step = (double)_pitch * shot.SampleRate / outputRate;
                if (Voice.Mix(shot, ref voice.position, step, loop: false, gain * voice.volumeScale, output))
                {
                    i++;
                    continue;
                }

                // Swap the last voice into the finished one's slot; order among one-shots does not matter.
                _oneShotCount--;
                _oneShots[i] = _oneShots[_oneShotCount];
                _oneShots[_oneShotCount] = default;
            }
        }
    }

    // Lets a mixer claim the source; false if another mixer already has it.
    internal bool TryAttach(AudioMixer mixer) =>
        Interlocked.CompareExchange(ref _mixer, mixer, null) is null || ReferenceEquals(_mixer, mixer);

    internal void Detach(AudioMixer mixer) => Interlocked.CompareExchange(ref _mixer, null, mixer);

    private int MostFinishedOneShot()
    {
        var best = 0;
        var bestProgress = -1d;
        for (var i = 0; i < _oneShotCount; i++)
        {
            var voice = _oneShots[i];
            var progress = voice.clip!.Frames == 0 ? 1d : voice.position / voice.clip.Frames;
            if (progress > bestProgress)
            {
                best = i;
                bestProgress = progress;
            }
        }

        return best;
    }

    private static void RequireFinite(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number.");
        }
    }
}
