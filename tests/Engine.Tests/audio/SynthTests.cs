/*
 * Checks the clips that Synth generates and combines: waveforms, noise, glides, envelopes, mixing,
 * joining and filtering. Each test builds short clips and compares their samples or simple
 * measures of them, without a mixer or a host. Low sample rates keep the expected values few
 * enough to work out by hand.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// At eight samples a second, a clip of one second has just eight frames.
    /// </summary>
    private const int Rate = 8;

    /// <summary>
    /// Five samples cover one cycle at phases 0, 0.25, 0.5 and 0.75 and the start of the next, so
    /// the last value must repeat the first.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Square, new[] { 1f, 1f, -1f, -1f, 1f })]
    [InlineData(Waveform.Saw, new[] { -1f, -0.5f, 0f, 0.5f, -1f })]
    [InlineData(Waveform.Triangle, new[] { 0f, 1f, 0f, -1f, 0f })]
    public void Waveforms_have_their_shape(Waveform waveform, float[] expected)
    {
        // 2 Hz at 8 samples a second: a quarter cycle per sample.
        var clip = Synth.Tone("t", waveform, 2f, 1f, Envelope.None, sampleRate: Rate);

        Assert.Equal(Rate, clip.Frames);
        Assert.Equal(expected, clip.Samples[..expected.Length].ToArray());
    }

    [Fact]
    public void Sine_peaks_a_quarter_cycle_in()
    {
        var clip = Synth.Tone("t", Waveform.Sine, 2f, 1f, Envelope.None, amplitude: 0.5f, sampleRate: Rate);

        // A sine starts at zero. Index 1 is a quarter cycle in, the positive peak, and index 3
        // three quarters in, the negative one.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0.5f, clip.Samples[1], 5);
        Assert.Equal(-0.5f, clip.Samples[3], 5);
    }

    [Fact]
    public void Noise_is_bounded_and_repeats_for_its_seed_only()
    {
        static float[] Noise(uint seed) =>
            Synth.Tone("n", Waveform.Noise, 22050f, 0.1f, Envelope.None, seed: seed).Samples.ToArray();

        var a = Noise(7);

        Assert.Equal(a, Noise(7));
        Assert.NotEqual(a, Noise(8));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // The average stays near zero, so the noise has no large constant offset.
        Assert.InRange(a.Average(), -0.1f, 0.1f);
    }

    [Fact]
    public void Glide_rises_from_the_start_to_the_end_frequency()
    {
        var clip = Synth.Glide("g", Waveform.Square, 100f, 400f, 1f, Envelope.None, sampleRate: 44100);
        var tenth = 4410;

        // A square wave changes value twice per cycle, so the number of changes in a tenth of a
        // second is about 2 × frequency × 0.1.
        int Crossings(int from) => Enumerable.Range(from + 1, tenth - 1).Count(i => clip.Samples[i] != clip.Samples[i - 1]);

        // About 2 × 107 Hz × 0.1 s early on and 2 × 373 Hz × 0.1 s at the end.
        Assert.InRange(Crossings(0), 19, 23);
        // The glide rises by equal ratios: in the middle of the first tenth it is at 100 × 4^0.05
        // ≈ 107 Hz, and in the middle of the last at 400 / 4^0.05 ≈ 373 Hz.
        Assert.InRange(Crossings(clip.Frames - tenth), 72, 77);
    }

    /// <summary>
    /// Attack peaks at 0.1 s and decay reaches the sustain level of 0.5 at 0.2 s, so 0.15 s gives
    /// 0.75. Release takes the last 0.2 s of the duration, from 0.8 s on, so 0.9 s is halfway down
    /// at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    public void Envelope_attacks_decays_sustains_and_releases(float time, float expected)
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(expected, envelope.LevelAt(time, duration: 1f), 5);
    }

    [Fact]
    public void Mix_sums_to_the_longest_and_upmixes_mono()
    {
        var mono = AudioClip.FromMono("m", Rate, [0.25f, 0.25f, 0.25f]);
        var stereo = new AudioClip("s", Rate, [0.5f], [-0.5f]);

        var mixed = Synth.Mix("mix", mono, stereo);

        Assert.Equal(2, mixed.Channels);
        // The mono sample counts on both sides: 0.25 + 0.5 on the left and 0.25 - 0.5 on the
        // right. The stereo clip has one frame, so the other two hold the mono clip alone.
        Assert.Equal(new[] { 0.75f, -0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, mixed.Samples.ToArray());
    }

    [Fact]
    public void Concat_joins_in_order_with_silence_as_a_gap()
    {
        var a = AudioClip.FromMono("a", Rate, [0.5f]);
        var b = AudioClip.FromMono("b", Rate, [-0.5f, -0.5f]);

        // A quarter of a second at rate 8 is two silent samples, which makes five in all.
        var joined = Synth.Concat("ab", a, Synth.Silence("gap", 0.25f, Rate), b);

        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.5f, -0.5f }, joined.Samples.ToArray());
        Assert.Equal(5 / 8f, joined.Length);
    }

    [Fact]
    public void Low_pass_keeps_the_level_of_slow_content_and_damps_fast_content()
    {
        const int rate = 1000;
        // Half a cycle at 0.1 Hz lasts 5 s, so this one-second square never leaves +1 and acts as
        // a constant level.
        var dc = Synth.Tone("dc", Waveform.Square, 0.1f, 1f, Envelope.None, sampleRate: rate);
        // At half the sample rate the square flips on each sample, the fastest change the clip can
        // hold.
        var nyquist = Synth.Tone("buzz", Waveform.Square, rate / 2f, 1f, Envelope.None, sampleRate: rate);

        var slow = Synth.LowPass(dc, 50f);
        var fast = Synth.LowPass(nyquist, 50f);

        Assert.Equal(1f, slow.Samples[^1], 4);
        // The first half is left out to give the filter time to settle.
        Assert.All(fast.Samples[(rate / 2)..].ToArray(), s => Assert.InRange(MathF.Abs(s), 0f, 0.2f));
        Assert.Equal(nyquist.Frames, fast.Frames);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        // Assert.Throws wants the exact type: values out of range raise
        // ArgumentOutOfRangeException, while clips whose rates differ raise plain
        // ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", Waveform.Sine, 0f, 1f, Envelope.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", Waveform.Sine, 440f, 1f, new Envelope(0f, 0f, 2f, 0f)));
        Assert.Throws<ArgumentException>(() => Synth.Mix("m", AudioClip.FromMono("a", 8, [0f]), AudioClip.FromMono("b", 16, [0f])));
    }
}
