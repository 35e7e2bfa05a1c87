/*
 * Checks how the ambient music joins a running game. One test lets the real content make the clip;
 * the other two give a MusicArrival component its own make function, so that they decide when and
 * how the making ends. Frames move by Step alone, so a finished task shows its effect at the next
 * step.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.SoundSystem;
using Tarn.Content;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>The music is made apart, once the first frame is out, and plays from when it is done.</summary>
public class MusicArrivalTests
{
    [Fact]
    public async Task TheGamesMusicReachesItsSoundManagerAndPlays()
    {
        using var game = new GameHarness().Boot();
        game.Step(2);
        await GameContent.Sounds.MakeAmbient();
        game.Step(1);

        var sound = SoundManager.Instance!;
        Assert.Same(GameContent.Sounds.Ambient, sound.ambientSource!.Clip);
        Assert.True(sound.ambientSource.IsPlaying);
    }

    [Fact]
    public void TheMakingBeginsAtTheSecondUpdateAndItsClipPlaysOnceDone()
    {
        using var game = new GameHarness().Boot();
        game.Step(2);
        var sound = SoundManager.Instance!;
        var before = sound.ambientSource!.Clip;
        // The test holds this task open, so the making stays unfinished over as many frames as it
        // likes.
        var made = new TaskCompletionSource<AudioClip>();
        var calls = 0;
        var arrival = new GameObject("Music").AddComponent(new MusicArrival { sound = sound, make = () => { calls++; return made.Task; } });

        game.Step(1);
        Assert.Equal(0, calls);
        game.Step(3);
        Assert.Equal(1, calls);
        // The old clip stays in place while the making runs.
        Assert.Same(before, sound.ambientSource.Clip);

        var clip = AudioClip.FromMono("tune", 44100, Enumerable.Repeat(0.2f, 4410).ToArray());
        made.SetResult(clip);
        game.Step(1);
        Assert.Same(clip, sound.ambientSource.Clip);
        Assert.True(sound.ambientSource.IsPlaying);
        // The component turns itself off once the clip is handed over, and does so after a failure
        // too.
        Assert.False(arrival.Enabled);
    }

    [Fact]
    public void MusicThatCannotBeMadeIsLoggedAndTheGameGoesOn()
    {
        using var game = new GameHarness().Boot();
        Log.ClearRecent();
        var arrival = new GameObject("Music").AddComponent(new MusicArrival
        {
            sound = SoundManager.Instance,
            make = () => Task.FromException<AudioClip>(new InvalidOperationException("no voices")),
        });

        game.Step(3);
        Assert.False(arrival.Enabled);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("The music could not be made", StringComparison.Ordinal) && e.Message.Contains("no voices", StringComparison.Ordinal));
    }
}
