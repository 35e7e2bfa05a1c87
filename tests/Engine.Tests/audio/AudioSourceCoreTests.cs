/*
 * Checks a single AudioSourceCore through the samples its mixer produces: main voice, one-shots,
 * pitch, volume, looping, pausing and slot reuse. Setup attaches a source to a mixer, a test
 * starts voices and renders some frames, and AssertFrame compares both channels at a given frame.
 * Positions move only while the mixer renders, so the frame counts of earlier renders decide what
 * a later one must contain. Constant clips show how many voices sound and when they end, while
 * ramp clips show which clip sample is being played.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSourceCoreTests
{
    private const int Rate = 1000;

    [Fact]
    public void Muted_source_plays_silently_and_unmuting_sounds_the_rest_of_the_clip()
    {
        var (mixer, source) = Setup();
        source.Clip = Ramp(512);
        source.Mute = true;
        source.Play();

        Assert.All(Render(mixer, 200), s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        Assert.Equal(200, source.TimeSamples);

        source.Mute = false;
        var audible = Render(mixer, 100);
        for (var k = 0; k < 100; k++)
        {
            // The muted 200 frames were still consumed, so sound resumes at sample 200 and not at
            // the start.
            AssertFrame(audible, k, RampSample(200 + k));
        }

        // 200 + 100 + 212 = 512 frames, exactly the length of the clip.
        Render(mixer, 212);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The length is 1000 clip frames × Rate / clipRate / pitch, rounded up. At pitch 3, output
    /// frame 333 reads position 999, still inside the clip, so 334 frames sound. A clip at half the
    /// rate takes twice as long.
    /// </summary>
    [Theory]
    [InlineData(Rate, 1f, 1000)]
    [InlineData(Rate, 2f, 500)]
    [InlineData(Rate, 4f, 250)]
    [InlineData(Rate, 3f, 334)]
    [InlineData(Rate, 0.5f, 2000)]
    [InlineData(Rate / 2, 1f, 2000)]
    [InlineData(Rate / 2, 2f, 1000)]
    public void Pitch_and_clip_rate_scale_the_frames_until_the_clip_ends(int clipRate, float pitch, int expectedFrames)
    {
        var (mixer, source) = Setup();
        source.Clip = Dc(0.25f, 1000, clipRate);
        source.Pitch = pitch;
        source.Play();

        // Odd block sizes so voice ends and block ends rarely line up.
        var output = RenderInBlocks(mixer, 2500, 37);

        for (var k = 0; k < 2500; k++)
        {
            AssertFrame(output, k, k < expectedFrames ? 0.25f : 0f);
        }

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_change_reaches_one_shots_already_sounding()
    {
        var (mixer, source) = Setup();
        source.PlayOneShot(Dc(0.25f, 1000));
        Render(mixer, 100);

        source.Pitch = 2f;
        var output = Render(mixer, 1000);

        // 900 frames were left; at double speed they take 450.
        Assert.Equal(0.25f, output[2 * 449]);
        Assert.Equal(0f, output[2 * 450]);
        Assert.Equal(0, source.ActiveOneShots);
    }

    [Fact]
    public void Resampling_interpolates_linearly_between_samples()
    {
        var (mixer, source) = Setup();
        // The clip climbs to 1, which a lower knee would bend; with the knee at 1 the interpolated
        // values arrive unchanged.
        mixer.LimiterKnee = 1f;
        var clip = AudioClip.FromMono("steps", Rate, [0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f]);
        source.Pitch = 0.5f;
        source.PlayOneShot(clip);

        var output = Render(mixer, 20);

        for (var k = 0; k <= 16; k++)
        {
            // At pitch 0.5 frame k reads position k / 2, and neighbouring samples are 0.125 apart,
            // which gives k / 16. Frame 3 reads position 1.5, halfway between 0.125 and 0.25, so
            // 0.1875.
            AssertFrame(output, k, k / 16f);
        }

        // Between the last sample and the end of a one-shot the last sample is held.
        AssertFrame(output, 17, 1f);
        AssertFrame(output, 18, 0f);
    }

    [Fact]
    public void Overlapping_one_shots_sum_while_both_sound()
    {
        var (mixer, source) = Setup();
        var clip = Dc(0.25f, 1000);
        source.PlayOneShot(clip);
        Render(mixer, 200);
        source.PlayOneShot(clip);
        Assert.Equal(2, source.ActiveOneShots);

        var output = Render(mixer, 1200);

        for (var k = 0; k < 1200; k++)
        {
            // The first shot has 800 of its 1000 frames left when this render starts and the
            // second has all 1000, so the sum drops from two voices to one and then to none.
            AssertFrame(output, k, k < 800 ? 0.5f : k < 1000 ? 0.25f : 0f);
        }
    }

    /// <summary>
    /// The factors multiply: 0.5 × 0.5 × 0.25 × 0.5 = 0.03125 for the fifth row, where the clip
    /// itself contributes the first 0.5. The values are exact in binary, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0.03125f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void Source_volume_one_shot_scale_and_master_volume_multiply(float volume, float scale, float master, float expected)
    {
        var (mixer, source) = Setup();
        mixer.MasterVolume = master;
        source.Volume = volume;
        source.PlayOneShot(Dc(0.5f, 10), scale);

        AssertFrame(Render(mixer, 1), 0, expected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Looping_main_voice_wraps_and_a_plain_one_ends(bool loop)
    {
        var (mixer, source) = Setup();
        source.Clip = Ramp(100);
        source.Loop = loop;
        source.Play();

        var output = RenderInBlocks(mixer, 250, 64);

        for (var k = 0; k < 250; k++)
        {
            AssertFrame(output, k, loop || k < 100 ? RampSample(k % 100) : 0f);
        }

        Assert.Equal(loop, source.IsPlaying);
        // Two and a half passes of 100 frames leave the loop at 50. A voice that has run out goes
        // back to 0 instead of staying at its end.
        Assert.Equal(loop ? 50 : 0, source.TimeSamples);
    }

    [Fact]
    public void Stop_silences_the_main_voice_and_every_one_shot()
    {
        var (mixer, source) = Setup();
        source.Clip = Dc(0.25f, 1000);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Dc(0.25f, 1000));
        Render(mixer, 10);

        source.Stop();

        Assert.All(Render(mixer, 100), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
        // Stopping also rewinds, unlike pausing, which keeps the position.
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void Play_restarts_the_main_voice_from_the_beginning()
    {
        var (mixer, source) = Setup();
        source.Clip = Ramp(512);
        source.Play();
        Render(mixer, 300);

        source.Play();

        AssertFrame(Render(mixer, 1), 0, RampSample(0));
    }

    [Fact]
    public void Pause_holds_every_voice_and_unpause_goes_on_from_there()
    {
        var (mixer, source) = Setup();
        source.Clip = Ramp(512);
        source.Play();
        Render(mixer, 100);

        source.Pause();
        Assert.All(Render(mixer, 50), s => Assert.Equal(0f, s));
        // A paused source does not count as playing even though its position is held for UnPause.
        Assert.False(source.IsPlaying);
        Assert.Equal(100, source.TimeSamples);

        source.UnPause();
        AssertFrame(Render(mixer, 1), 0, RampSample(100));
    }

    [Fact]
    public void Finished_one_shot_frees_its_slot_without_allocating()
    {
        var (mixer, source) = Setup(maxOneShots: 2);
        var clip = Dc(0.25f, 10);
        // Sixteen frames outlast the ten-frame clip, so both voices end within one render and the
        // two slots are free for the next round.
        var buffer = new float[2 * 16];

        // Warm up so the first-call costs of the runtime are not counted.
        source.PlayOneShot(clip);
        mixer.Render(buffer);

        // Asserts allocate, so results are kept and checked after the measured loop.
        var firstFrames = new float[100];
        var voicesLeft = new int[100];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            source.PlayOneShot(clip);
            source.PlayOneShot(clip, 0.5f);
            mixer.Render(buffer);
            firstFrames[round] = buffer[0];
            voicesLeft[round] = source.ActiveOneShots;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The two shots add up to 0.25 + 0.125. A lower value would mean that a slot had not been
        // available at the start of a round.
        Assert.All(firstFrames, s => Assert.Equal(0.375f, s));
        Assert.All(voicesLeft, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_full_pool_gives_the_most_finished_voice_slot_to_the_new_one()
    {
        var (mixer, source) = Setup(maxOneShots: 2);
        source.PlayOneShot(Dc(0.25f, 1000));
        Render(mixer, 500);
        source.PlayOneShot(Dc(0.125f, 1000));
        // The first voice is now at frame 510 of 1000 and the second at 10, so the first is the
        // one to give way.
        Render(mixer, 10);

        source.PlayOneShot(Dc(0.5f, 1000));

        Assert.Equal(2, source.ActiveOneShots);
        // 0.125 + 0.5 = 0.625 proves which voice was replaced; losing the newer one would have
        // given 0.75.
        AssertFrame(Render(mixer, 1), 0, 0.625f);
    }

    private static (AudioMixer Mixer, AudioSourceCore Source) Setup(int maxOneShots = AudioSourceCore.DefaultMaxOneShots)
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSourceCore(maxOneShots);
        mixer.Add(source);
        return (mixer, source);
    }

    private static AudioClip Dc(float level, int frames, int rate = Rate) =>
        AudioClip.FromMono("dc", rate, Enumerable.Repeat(level, frames).ToArray());

    // Distinct, exactly representable samples, so a frame of output tells where in the clip it came from.
    private static float RampSample(int index) => (index + 1) / 1024f;

    /// <summary>
    /// Sample values start at 1/1024, so even the first one differs from silence, and a 512-frame
    /// ramp ends at 0.5.
    /// </summary>
    private static AudioClip Ramp(int frames) =>
        AudioClip.FromMono("ramp", Rate, Enumerable.Range(0, frames).Select(RampSample).ToArray());

    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[2 * frames];
        mixer.Render(buffer);
        return buffer;
    }

    private static float[] RenderInBlocks(AudioMixer mixer, int frames, int blockFrames)
    {
        var buffer = new float[2 * frames];
        // The last block is shortened to what is left. Voices carry on across the calls, so the
        // joined blocks must equal one long render.
        for (var at = 0; at < frames; at += blockFrames)
        {
            var count = Math.Min(blockFrames, frames - at);
            mixer.Render(buffer.AsSpan(2 * at, 2 * count));
        }

        return buffer;
    }

    /// <summary>
    /// Suits mono clips only, since the same value is expected on both channels.
    /// </summary>
    private static void AssertFrame(float[] stereo, int frame, float expected)
    {
        Assert.Equal(expected, stereo[2 * frame]);
        Assert.Equal(expected, stereo[(2 * frame) + 1]);
    }
}
