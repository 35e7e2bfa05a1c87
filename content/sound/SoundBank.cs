using System.Diagnostics.CodeAnalysis;
using Engine.Audio;

namespace Tarn.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised by our own code at start-up: short blips for the interface and the
/// puzzle, chimes for matches, the runner's steps, the shredders' grinding, jingles for the game states, and a
/// calm looping tune for the background.
/// </summary>
public sealed class SoundBank
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    public SoundBank()
    {
        Click = Synth.Tone("click", Waveform.Triangle, 1320f, 0.05f, new Envelope(0.001f, 0.03f, 0.2f, 0.015f), 0.45f);
        Swipe = Synth.LowPass(Synth.Glide("swipe", Waveform.Noise, 5000f, 900f, 0.16f, new Envelope(0.01f, 0.08f, 0.4f, 0.06f), 0.3f), 3500f, "swipe");
        SwapBack = Nope();
        Matches = new[]
        {
            Chime("match-3", new[] { 659.25f, 987.77f }, richness: 0, peak: 0.5f),
            Chime("match-4", new[] { 783.99f, 987.77f, 1174.66f }, richness: 1, peak: 0.58f),
            Chime("match-5", new[] { 880f, 1108.73f, 1318.51f, 1760f }, richness: 2, peak: 0.66f),
            Chime("match-two-lines", new[] { 1046.5f, 1318.51f, 1567.98f, 2093f }, richness: 3, peak: 0.72f),
        };
        Jump = Synth.Glide("jump", Waveform.Triangle, 300f, 720f, 0.12f, new Envelope(0.004f, 0.05f, 0.5f, 0.05f), 0.4f);
        Land = Synth.Mix(
            "land",
            Synth.Glide("land-thump", Waveform.Sine, 190f, 60f, 0.13f, new Envelope(0.002f, 0.05f, 0.4f, 0.06f), 0.6f),
            Synth.LowPass(Synth.Tone("land-grit", Waveform.Noise, 3000f, 0.06f, new Envelope(0.001f, 0.02f, 0.3f, 0.03f), 0.3f), 1200f));
        Shredder = Grinding();
        StartGame = Arpeggio("start-game", new[] { 523.25f, 659.25f, 783.99f }, 0.09f, 0.5f);
        Win = Arpeggio("win", new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f }, 0.11f, 0.45f);
        Lose = Synth.Concat(
            "lose",
            Synth.Glide("lose-a", Waveform.Triangle, 392f, 370f, 0.22f, new Envelope(0.01f, 0.05f, 0.7f, 0.05f), 0.45f),
            Synth.Glide("lose-b", Waveform.Triangle, 330f, 311f, 0.22f, new Envelope(0.01f, 0.05f, 0.7f, 0.05f), 0.45f),
            Synth.Glide("lose-c", Waveform.Triangle, 262f, 196f, 0.5f, new Envelope(0.01f, 0.1f, 0.6f, 0.3f), 0.45f));
        Money = Synth.Concat(
            "money",
            Synth.Tone("money-a", Waveform.Square, 987.77f, 0.06f, Envelope.Pluck, 0.18f),
            Synth.Tone("money-b", Waveform.Square, 1318.5f, 0.16f, new Envelope(0.002f, 0.08f, 0.4f, 0.06f), 0.18f));
        Score = Synth.Tone("score", Waveform.Sine, 880f, 0.1f, Envelope.Pluck, 0.4f);
        // A major triad climbing an octave: each star of a win a step higher than the one before.
        Stars = new[]
        {
            Synth.Tone("star-1", Waveform.Triangle, 783.99f, 0.14f, Envelope.Pluck, 0.42f),
            Synth.Tone("star-2", Waveform.Triangle, 987.77f, 0.14f, Envelope.Pluck, 0.42f),
            Synth.Tone("star-3", Waveform.Triangle, 1174.66f, 0.22f, new Envelope(0.003f, 0.08f, 0.5f, 0.1f), 0.42f),
        };
    }

    public AudioClip Click { get; }

    public AudioClip Swipe { get; }

    /// <summary>A swap that makes no line: a dull double buzz, low where the puzzle's other sounds are bright.</summary>
    public AudioClip SwapBack { get; }

    /// <summary>
    /// The chimes of a line of three, four, five or more, and of two lines at once: each starts higher, has one more
    /// note and more overtones than the one before, and is a little louder.
    /// </summary>
    public IReadOnlyList<AudioClip> Matches { get; }

    /// <summary>The runner stepping up: a short rising hop.</summary>
    public AudioClip Jump { get; }

    /// <summary>The runner landing after a fall: a soft low thump.</summary>
    public AudioClip Land { get; }

    /// <summary>A one-second loop of the shredders' grinding: a low saw and rough noise, pulsed eight times a second.</summary>
    public AudioClip Shredder { get; }

    public AudioClip StartGame { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    public AudioClip Money { get; }

    public AudioClip Score { get; }

    /// <summary>The blips of a win's stars, first star first, each higher.</summary>
    public IReadOnlyList<AudioClip> Stars { get; }

    /// <summary>
    /// A 16-second loop: a soft four-chord pad under a slow pentatonic melody; it ends where it begins. Made on
    /// first use, waiting for it if <see cref="MakeAmbient"/> has it under way.
    /// </summary>
    public AudioClip Ambient => MakeAmbient().GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the loop on workers if nothing has yet (~100 ms of four cores, the most of the bank's making
    /// by far, so it is not made with the rest); the task ends with it made.
    /// </summary>
    public Task<AudioClip> MakeAmbient() => _ambient.Value;

    /// <summary>The loop, if it is made already.</summary>
    public bool TryGetAmbient([NotNullWhen(true)] out AudioClip? clip)
    {
        clip = _ambient.IsValueCreated && _ambient.Value.IsCompletedSuccessfully ? _ambient.Value.Result : null;
        return clip is not null;
    }

    private readonly Lazy<Task<AudioClip>> _ambient = new(() => Task.Run(AmbientLoop), LazyThreadSafetyMode.ExecutionAndPublication);

    private static AudioClip Arpeggio(string name, float[] notes, float step, float amplitude)
    {
        var parts = new AudioClip[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            parts[i] = Synth.Tone($"{name}-{i}", Waveform.Triangle, notes[i], last ? step * 3f : step, last ? new Envelope(0.005f, 0.1f, 0.6f, step * 2f) : Envelope.Pluck, amplitude);
        }

        return Synth.Concat(name, parts);
    }

    /// <summary>
    /// Notes struck one after another, each ringing on under the next: a triangle, with an octave above it from
    /// <paramref name="richness"/> 1, a soft square from 2, and a detuned twin and a sparkle of noise at 3.
    /// Scaled so its loudest sample is <paramref name="peak"/>.
    /// </summary>
    private static AudioClip Chime(string name, float[] notes, int richness, float peak)
    {
        const float step = 0.05f;
        var ring = 0.22f + (0.04f * richness);
        var parts = new List<AudioClip>();
        for (var i = 0; i < notes.Length; i++)
        {
            var f = notes[i];
            var envelope = new Envelope(0.002f, 0.06f, 0.35f, ring * 0.6f);
            var layers = new List<AudioClip> { Synth.Tone($"{name}-{i}", Waveform.Triangle, f, ring, envelope, 0.5f) };
            if (richness >= 1)
            {
                layers.Add(Synth.Tone($"{name}-{i}-octave", Waveform.Sine, f * 2f, ring, envelope, 0.18f));
            }

            if (richness >= 2)
            {
                layers.Add(Synth.LowPass(Synth.Tone($"{name}-{i}-square", Waveform.Square, f, ring, envelope, 0.12f), 2400f));
            }

            if (richness >= 3)
            {
                layers.Add(Synth.Tone($"{name}-{i}-twin", Waveform.Triangle, f * 1.006f, ring, envelope, 0.3f));
            }

            parts.Add(Synth.Concat($"{name}-{i}-at", Synth.Silence($"{name}-{i}-gap", step * i), Synth.Mix($"{name}-{i}-note", layers.ToArray())));
        }

        if (richness >= 3)
        {
            var sparkle = Synth.Glide($"{name}-sparkle", Waveform.Noise, 9000f, 4000f, 0.3f, new Envelope(0.01f, 0.1f, 0.3f, 0.15f), 0.08f);
            parts.Add(Synth.Concat($"{name}-sparkle-at", Synth.Silence($"{name}-sparkle-gap", step * 2f), sparkle));
        }

        return Normalised(Synth.Mix(name, parts.ToArray()), peak);
    }

    /// <summary>Two short low buzzes, the second a little lower: "uh-uh".</summary>
    private static AudioClip Nope()
    {
        var buzz = new Envelope(0.004f, 0.02f, 0.8f, 0.025f);
        return Normalised(
            Synth.LowPass(
                Synth.Concat(
                    "swap-back",
                    Synth.Tone("swap-back-a", Waveform.Square, 150f, 0.085f, buzz, 0.5f),
                    Synth.Silence("swap-back-gap", 0.04f),
                    Synth.Tone("swap-back-b", Waveform.Square, 118f, 0.11f, buzz, 0.5f)),
                900f),
            0.55f);
    }

    private static AudioClip Grinding()
    {
        // Two seconds are made and the second kept, so the filters have settled where the loop begins.
        var saw = Synth.LowPass(Synth.Tone("grind-saw", Waveform.Saw, 55f, 2f, Envelope.None, 0.5f), 500f).Samples;
        var noise = Synth.LowPass(Synth.Tone("grind-noise", Waveform.Noise, 2600f, 2f, Envelope.None, 0.6f), 1500f).Samples;
        var samples = new float[Rate];
        const float pulses = 8f;
        for (var i = 0; i < samples.Length; i++)
        {
            // Each pulse bites hard and fades: teeth catching eight times a second, a whole number in the loop.
            var within = (i * pulses / samples.Length) % 1f;
            var bite = 0.35f + (0.65f * MathF.Exp(-within * 5f));
            samples[i] = (saw[Rate + i] + noise[Rate + i]) * bite;
        }

        return Normalised(new AudioClip("shredder", Rate, 1, samples), 0.6f);
    }

    private static AudioClip Normalised(AudioClip clip, float peak)
    {
        var samples = clip.Samples.ToArray();
        var loudest = 0f;
        foreach (var v in samples)
        {
            loudest = Math.Max(loudest, MathF.Abs(v));
        }

        if (loudest > 0f)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= peak / loudest;
            }
        }

        return new AudioClip(clip.Name, clip.SampleRate, clip.Channels, samples);
    }

    private static AudioClip AmbientLoop()
    {
        const float bar = 4f;
        var frames = (int)(Rate * bar * 4);
        var left = new float[frames];
        var right = new float[frames];
        var voices = new List<(bool Bell, int Start, int Length, float Frequency, float Amplitude)>();

        // C major — A minor — F major — G major, voiced low and soft.
        float[][] chords =
        {
            new[] { 130.81f, 196.00f, 261.63f, 329.63f },
            new[] { 110.00f, 164.81f, 220.00f, 261.63f },
            new[] { 87.31f, 174.61f, 220.00f, 261.63f },
            new[] { 98.00f, 146.83f, 196.00f, 246.94f },
        };
        for (var c = 0; c < chords.Length; c++)
        {
            // Each chord rings on into the next one's attack (and the last into the first), so the pad never dips.
            var start = (int)(c * bar * Rate);
            var length = (int)((bar + 0.9f) * Rate);
            foreach (var f in chords[c])
            {
                voices.Add((false, start, length, f, 0.045f));
            }
        }

        // A slow melody on the pentatonic scale, two notes a bar, panned a little right.
        float[] melody =
        {
            523.25f, 659.25f, 587.33f, 523.25f, 440.00f, 523.25f, 659.25f, 783.99f,
            698.46f, 659.25f, 587.33f, 523.25f, 587.33f, 659.25f, 587.33f, 493.88f,
        };
        for (var i = 0; i < melody.Length; i++)
        {
            voices.Add((true, (int)(i * (bar / 2f) * Rate), (int)(1.8f * Rate), melody[i], 0.06f));
        }

        // Its stretches are summed side by side, each adding the voices in the one order, so every sample is the same
        // sum to the bit however the loop is split. Four at a time, so the game running beside it keeps its cores.
        const int stretches = 16;
        Parallel.For(0, stretches, new ParallelOptions { MaxDegreeOfParallelism = 4 }, k =>
        {
            var from = (int)((long)frames * k / stretches);
            var to = (int)((long)frames * (k + 1) / stretches);
            foreach (var (bell, start, length, frequency, amplitude) in voices)
            {
                if (bell)
                {
                    AddBell(left, right, start, length, frequency, amplitude, from, to);
                }
                else
                {
                    AddPad(left, right, start, length, frequency, amplitude, from, to);
                }
            }
        });

        return new AudioClip("ambient", Rate, left, right);
    }

    /// <summary>
    /// The samples <c>i</c> of a voice begun at <paramref name="start"/> that land, wrapped round the loop of
    /// <paramref name="frames"/>, in <c>[from, to)</c>: at most two runs, before and after the wrap.
    /// </summary>
    private static ((int From, int To) First, (int From, int To) Second) Landing(int start, int length, int frames, int from, int to)
    {
        var begin = start % frames;
        return ((Math.Max(0, from - begin), Math.Min(length, to - begin)), (Math.Max(0, from + frames - begin), Math.Min(length, to + frames - begin)));
    }

    private static void AddPad(float[] left, float[] right, int start, int length, float frequency, float amplitude, int from, int to)
    {
        var attack = (int)(0.6f * Rate);
        var release = (int)(0.9f * Rate);
        var (first, second) = Landing(start, length, left.Length, from, to);
        foreach (var (low, high) in new[] { first, second })
        {
            for (var i = low; i < high; i++)
            {
                var env = i < attack ? i / (float)attack : i > length - release ? Math.Max(0f, (length - i) / (float)release) : 1f;
                var t = i / (float)Rate;
                // Two slightly detuned sines give the pad a gentle chorus.
                var v = (MathF.Sin(2f * MathF.PI * frequency * t) + (0.6f * MathF.Sin(2f * MathF.PI * frequency * 1.003f * t))) * amplitude * env;
                var index = (start + i) % left.Length;
                left[index] += v;
                right[index] += v * 0.9f;
            }
        }
    }

    private static void AddBell(float[] left, float[] right, int start, int length, float frequency, float amplitude, int from, int to)
    {
        var (first, second) = Landing(start, length, left.Length, from, to);
        foreach (var (low, high) in new[] { first, second })
        {
            for (var i = low; i < high; i++)
            {
                var index = (start + i) % left.Length;
                var t = i / (float)Rate;
                var env = MathF.Exp(-t * 2.2f) * Math.Min(1f, t * 200f);
                var v = (MathF.Sin(2f * MathF.PI * frequency * t) + (0.25f * MathF.Sin(2f * MathF.PI * frequency * 2f * t))) * amplitude * env;
                left[index] += v * 0.8f;
                right[index] += v;
            }
        }
    }
}
