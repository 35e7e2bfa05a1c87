using Engine.Audio;

namespace Tarn.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised by our own code at start-up: short blips for the interface and the
/// puzzle, jingles for the game states, and a calm looping tune for the background.
/// </summary>
public sealed class SoundBank
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    public SoundBank()
    {
        Click = Synth.Tone("click", Waveform.Triangle, 1320f, 0.05f, new Envelope(0.001f, 0.03f, 0.2f, 0.015f), 0.45f);
        Swipe = Synth.LowPass(Synth.Glide("swipe", Waveform.Noise, 5000f, 900f, 0.16f, new Envelope(0.01f, 0.08f, 0.4f, 0.06f), 0.3f), 3500f, "swipe");
        SwapBack = Synth.Glide("swap-back", Waveform.Sine, 520f, 330f, 0.14f, new Envelope(0.005f, 0.05f, 0.5f, 0.06f), 0.35f);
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
        Ambient = AmbientLoop();
    }

    public AudioClip Click { get; }

    public AudioClip Swipe { get; }

    public AudioClip SwapBack { get; }

    public AudioClip StartGame { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    public AudioClip Money { get; }

    public AudioClip Score { get; }

    /// <summary>The blips of a win's stars, first star first, each higher.</summary>
    public IReadOnlyList<AudioClip> Stars { get; }

    /// <summary>A 16-second loop: a soft four-chord pad under a slow pentatonic melody; it ends where it begins.</summary>
    public AudioClip Ambient { get; }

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

    private static AudioClip AmbientLoop()
    {
        const float bar = 4f;
        var frames = (int)(Rate * bar * 4);
        var left = new float[frames];
        var right = new float[frames];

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
                AddPad(left, right, start, length, f, 0.045f);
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
            var start = (int)(i * (bar / 2f) * Rate);
            AddBell(left, right, start, (int)(1.8f * Rate), melody[i], 0.06f);
        }

        return new AudioClip("ambient", Rate, left, right);
    }

    private static void AddPad(float[] left, float[] right, int start, int length, float frequency, float amplitude)
    {
        var attack = (int)(0.6f * Rate);
        var release = (int)(0.9f * Rate);
        for (var i = 0; i < length; i++)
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

    private static void AddBell(float[] left, float[] right, int start, int length, float frequency, float amplitude)
    {
        for (var i = 0; i < length; i++)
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
