/*
 * Checks how AudioMixer sums its sources, keeps the result within ±1 and handles adding and
 * removing them, also while another thread renders. Sources are added to a mixer first and given
 * clips next; Render then pulls interleaved left and right samples into a buffer and moves the
 * voices on. Loud sets up a source with several equal voices, and the Render helper sizes the
 * buffer for a number of frames.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Clips use the same rate, so at pitch 1 one output frame consumes one clip frame and
    /// positions can be counted directly.
    /// </summary>
    private const int Rate = 1000;

    [Theory]
    [InlineData(0.25f)]
    [InlineData(-0.25f)]
    public void Overlapping_voices_are_bent_smoothly_into_range_above_the_knee(float level)
    {
        var mixer = new AudioMixer(Rate);
        var source = Loud(mixer, level, voices: 8);

        var output = Render(mixer, 4);

        // Eight voices sum to ±2: past the knee but not clipped flat.
        Assert.All(output, s => Assert.InRange(MathF.Abs(s), mixer.LimiterKnee, 1f));
        Assert.All(output, s => Assert.Equal(MathF.Sign(level), MathF.Sign(s)));
        // The range check above would accept exactly 1, so this shows that the curve has not
        // reached full scale at an input of 2.
        Assert.True(MathF.Abs(output[0]) < 1f);
        Assert.Equal(8, source.ActiveOneShots);
    }

    [Fact]
    public void A_knee_of_one_is_a_plain_clamp()
    {
        var mixer = new AudioMixer(Rate) { LimiterKnee = 1f };
        Loud(mixer, 0.25f, voices: 8);

        // The same sum of 2 now comes out as exactly 1, with no bend below it.
        Assert.All(Render(mixer, 4), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSourceCore();
        mixer.Add(source);
        // The clip takes its channels as separate arrays while the output interleaves them. It has
        // two frames, so the third rendered frame is silent.
        source.PlayOneShot(new AudioClip("lr", Rate, [0.25f, 0.25f], [-0.5f, -0.5f]));

        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f, 0f, 0f }, Render(mixer, 3));
    }

    [Fact]
    public void A_removed_source_is_neither_heard_nor_advanced()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSourceCore { Clip = AudioClip.FromMono("dc", Rate, new float[100]) };
        mixer.Add(source);
        source.Play();
        Render(mixer, 10);

        Assert.True(mixer.Remove(source));
        Render(mixer, 10);

        Assert.Null(source.Mixer);
        Assert.Equal(0, mixer.SourceCount);
        // The position stays at the 10 frames rendered before the removal, although 20 were
        // rendered in all.
        Assert.Equal(10, source.TimeSamples);
        Assert.False(mixer.Remove(source));
    }

    [Fact]
    public void A_source_belongs_to_one_mixer_at_a_time()
    {
        var first = new AudioMixer(Rate);
        var source = new AudioSourceCore();
        first.Add(source);
        // Adding a source to the mixer that already has it changes nothing; only a different mixer
        // refuses it.
        first.Add(source);

        Assert.Equal(1, first.SourceCount);
        Assert.Same(first, source.Mixer);
        Assert.Throws<InvalidOperationException>(() => new AudioMixer(Rate).Add(source));
    }

    [Fact]
    public void Odd_length_buffers_are_refused()
    {
        var mixer = new AudioMixer(Rate);

        // A stereo frame takes two floats, so three would end in the middle of a frame.
        Assert.Throws<ArgumentException>(() => mixer.Render(new float[3]));
    }

    [Fact]
    public async Task Game_thread_changes_while_rendering_stay_consistent()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSourceCore(maxOneShots: 4);
        mixer.Add(source);
        var clip = AudioClip.FromMono("dc", Rate, Enumerable.Repeat(0.5f, 64).ToArray());
        var stop = 0;
        var outOfRange = 0;

        var audio = Task.Run(() =>
        {
            var buffer = new float[2 * 32];
            while (Volatile.Read(ref stop) == 0)
            {
                mixer.Render(buffer);
                foreach (var s in buffer)
                {
                    // Written as a negated comparison so that NaN counts as out of range too:
                    // every ordered comparison with NaN is false.
                    if (!(MathF.Abs(s) <= 1f))
                    {
                        Interlocked.Increment(ref outOfRange);
                    }
                }
            }
        });

        for (var i = 0; i < 20_000; i++)
        {
            // Each shot reaches 0.5 × 2 = 1, so a few overlapping voices go far beyond full scale
            // and the limiter has to work throughout.
            source.PlayOneShot(clip, 2f);
            source.Clip = (i & 1) == 0 ? clip : null;
            // Cycles through seven pitches from 0.5 to 3.5, so voices end at varying points within
            // the 32-frame blocks.
            source.Pitch = 0.5f + (i % 7 * 0.5f);
            source.Play();
            if (i % 5 == 0)
            {
                source.Stop();
            }

            if (i % 97 == 0)
            {
                mixer.Remove(source);
                mixer.Add(source);
            }
        }

        Volatile.Write(ref stop, 1);
        // Awaiting rethrows anything the render loop threw, and it makes the final count visible
        // before it is read.
        await audio;
        Assert.Equal(0, outOfRange);
        Assert.InRange(source.ActiveOneShots, 0, 4);
    }

    private static AudioSourceCore Loud(AudioMixer mixer, float level, int voices)
    {
        var source = new AudioSourceCore();
        mixer.Add(source);
        var clip = AudioClip.FromMono("dc", Rate, Enumerable.Repeat(level, 100).ToArray());
        for (var i = 0; i < voices; i++)
        {
            source.PlayOneShot(clip);
        }

        return source;
    }

    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[2 * frames];
        mixer.Render(buffer);
        return buffer;
    }
}
