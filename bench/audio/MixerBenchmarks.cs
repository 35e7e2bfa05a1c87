/*
 * Times a mixer whose sources are built once in `Setup` and kept between calls. The looping
 * sources start there and play on from one call to the next, while the shooters are stopped and
 * fired again at the start of each call. Rendering then overwrites one shared block until a
 * second's worth of frames is done.
 */
using BenchmarkDotNet.Attributes;
using Engine.Audio;

namespace Engine.Bench;

/// <summary>One second of a busy mix: 32 overlapping voices, some pitched, rendered in 1024-frame blocks.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int BlockFrames = 1024;
    /// <summary>
    /// 16 loops plus 4 × 4 one-shots make the 32 voices; the benchmark's description repeats that
    /// total as text.
    /// </summary>
    private const int LoopingSources = 16;
    private const int OneShotSources = 4;
    private const int OneShotsPerSource = 4;

    /// <summary>
    /// Two floats per frame, one for each channel.
    /// </summary>
    private readonly float[] _block = new float[2 * BlockFrames];
    private readonly AudioSourceCore[] _shooters = new AudioSourceCore[OneShotSources];
    private AudioMixer _mixer = null!;
    private AudioClip _shot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        var hum = Synth.Tone("hum", Waveform.Saw, 110f, 1.3f, Envelope.None, 0.05f);
        var pad = new AudioClip("pad", 22050, hum.Samples.ToArray(), Synth.Tone("pad", Waveform.Triangle, 220f, 1.3f, Envelope.None, 0.05f).Samples.ToArray());
        _shot = Synth.Glide("zap", Waveform.Square, 880f, 220f, 2f, Envelope.Pluck, 0.05f);

        // Every fourth source keeps pitch 1; the others run from 2^(-7/12), about 0.67, at i = 1
        // to about 1.5 at i = 15.
        for (var i = 0; i < LoopingSources; i++)
        {
            // Half mono at the mixer's rate, half stereo at another rate; most at a pitch other than 1.
            var source = new AudioSourceCore
            {
                Clip = i % 2 == 0 ? hum : pad,
                Loop = true,
                Pitch = i % 4 == 0 ? 1f : MathF.Pow(2f, (i - 8) / 12f),
            };
            _mixer.Add(source);
            source.Play();
        }

        for (var i = 0; i < OneShotSources; i++)
        {
            _shooters[i] = new AudioSourceCore { Pitch = i % 2 == 0 ? 1f : 1.5f };
            _mixer.Add(_shooters[i]);
        }
    }

    [Benchmark(Description = "1 s of 32 voices")]
    public float MixOneSecond()
    {
        foreach (var shooter in _shooters)
        {
            // Stopping first keeps shots from the previous call from adding to the new ones.
            shooter.Stop();
            for (var k = 0; k < OneShotsPerSource; k++)
            {
                shooter.PlayOneShot(_shot, 1f - (0.1f * k));
            }
        }

        var remaining = _mixer.SampleRate;
        while (remaining > 0)
        {
            // The last block may be short: at a rate of 48,000, 46 full blocks leave 896 frames.
            var frames = Math.Min(BlockFrames, remaining);
            _mixer.Render(_block.AsSpan(0, 2 * frames));
            remaining -= frames;
        }

        // Returning a sample keeps the rendering from being optimised away as unused work.
        return _block[0];
    }
}
