/*
 * Listens to what the game really plays and compares it with known clips or measures its loudness.
 * A Listener steps the game and records its sound; the walking test looks for the jump and landing
 * clips in the recording, while the shredder tests use ListenAt to hold the shredder at a chosen
 * gap and read loudness and pitch. The silence test repeats this at close range in states where
 * nothing may be heard.
 */
using System.Numerics;
using Tarn.Content;
using Tarn.Content.Data;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>What the runner's steps and the shredder behind it sound like.</summary>
public class RunnerSoundScenarioTests
{
    /// <summary>
    /// The goal and the end of the ground are far beyond what the tests walk, so no win or fall
    /// adds a sound. The shredder starts far behind and creeps, which leaves its distance to
    /// ListenAt.
    /// </summary>
    private const string ShredderLevel = """
        { "name": "Shredder", "ground": [ { "from": -40, "to": 200 } ],
          "shredders": [ { "x": -30, "speed": 0.5 } ],
          "runner": { "x": 0 }, "goal": { "x": 190 } }
        """;

    public static TheoryData<string, string, bool, bool> Walks => new()
    {
        // name, level, a jump heard, a landing heard
        { "flat ground", TestLevels.Open(goal: 20f), false, false },
        { "up a one-tile step, along it and down again", TestLevels.Open(goal: 20f, rows: "1", boardX: 4f), true, true },
        { "off the edge into a pit: a fall, and no ground to land on", TestLevels.Open(goal: 30f, groundTo: 2f), false, false },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheRunnerIsHeardSteppingUpAndLandingAfterAFall(string name, string level, bool jump, bool land)
    {
        using var game = new GameHarness(new[] { level }).Play();
        var ear = new Listener(game);

        // Two seconds are about 10 units: past the step at 4, but well short of the goal at 20.
        ear.StepSeconds(2f);

        var sounds = GameContent.Sounds;
        var jumped = ear.Likeness(sounds.Jump, 0, out var jumpedAt);
        var landed = ear.Likeness(sounds.Land, 0, out var landedAt);
        // The comparison with 0.95 binds tighter than ==, so this reads as: the clip was found
        // exactly when it was expected.
        Assert.True(jump == jumped > 0.95f, $"{name}: jump {jumped:0.000}");
        Assert.True(land == landed > 0.95f, $"{name}: landing {landed:0.000}");
        if (jump && land)
        {
            Assert.True(jumpedAt < landedAt, $"{name}: landed at {landedAt}, jumped at {jumpedAt}");
        }
    }

    /// <summary>Puts the shredder's teeth <paramref name="gap"/> behind the runner's back and listens for half a second.</summary>
    private static (float Rms, float Pitch) ListenAt(GameHarness game, Listener ear, Shredder shredder, float gap)
    {
        var from = ear.Position;
        var pitch = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            // Worked out anew each frame, because the runner walks on and the shredder moves by
            // itself; placed once, the gap would drift.
            var back = game.Runner.Transform.Position.X - RunnerBody.Radius;
            var p = shredder.Transform.Position;
            // The position is the shredder's middle, so half its width is taken off as well to put
            // its front edge at the gap.
            shredder.Transform.Position = new Vector3(back - gap - (LevelShapes.ShredderWidth / 2f), p.Y, p.Z);
            ear.Step();
            pitch = NoiseSource().Pitch;
        }

        // The loudness covers the whole half second, the pitch is that of the last frame.
        return (ear.Rms(from, ear.Position), pitch);
    }

    private static Engine.Audio.AudioSource NoiseSource() => Engine.Scenes.GameObject.FindFirstObjectOfType<ShredderNoise>()!.source!;

    [Fact]
    public void TheShredderGrindsLouderAndFasterAsItClosesInAndIsSilentFarAway()
    {
        using var game = new GameHarness(new[] { ShredderLevel }).Play();
        var ear = new Listener(game);
        var shredder = game.Levels.CurrentLevel!.GameObject.GetComponentInChildren<Shredder>()!;

        var far = ListenAt(game, ear, shredder, 12f);
        var gaps = new[] { 8f, 6f, 4f, 2f, 0.5f };
        // ToArray makes the listening happen once and in order of the gaps; a lazy query would
        // step the game again each time it is read.
        var heard = gaps.Select(g => ListenAt(game, ear, shredder, g)).ToArray();

        Assert.Equal(0f, far.Rms);
        Assert.False(NoiseSource().IsPlaying && far.Rms > 0f);
        var told = string.Join(", ", heard.Select((h, i) => $"{gaps[i]}: {h.Rms:0.0000} at {h.Pitch:0.00}"));
        for (var i = 0; i < heard.Length; i++)
        {
            // Each gap must be at least a fifth louder than the one before it; the first only has
            // to be heard at all.
            Assert.True(heard[i].Rms > (i == 0 ? 0f : heard[i - 1].Rms * 1.2f), told);
            Assert.True(heard[i].Pitch > (i == 0 ? 0f : heard[i - 1].Pitch), told);
        }
    }

    public static TheoryData<string> Silences => new()
    {
        "before the game starts",
        "while paused",
        "with the sound effects off",
        "after the level is lost",
    };

    [Theory]
    [MemberData(nameof(Silences))]
    public void TheShredderAtTheRunnersBackIsNotHeard(string when)
    {
        using var game = new GameHarness(new[] { ShredderLevel }).Boot();
        // The first case has no branch: the game is booted but not started, which is the state it
        // wants.
        switch (when)
        {
            case "while paused":
                game.Game.StartGame();
                game.Step();
                game.Game.SetPause(true);
                break;
            case "with the sound effects off":
                game.Game.StartGame();
                game.Step();
                game.Assets.SoundEffects.SetValue(false);
                break;
            case "after the level is lost":
                game.Game.StartGame();
                game.Step();
                game.Levels.Lose();
                // The loss's own jingle starts half a second later; it is not what this listens for.
                game.StepSeconds(1f);
                break;
        }

        var ear = new Listener(game);
        var shredder = game.Levels.CurrentLevel!.GameObject.GetComponentInChildren<Shredder>()!;
        // The gap of 1 lies between two that the test above hears clearly, so silence here comes
        // from the state and not from the distance.
        var close = ListenAt(game, ear, shredder, 1f);

        Assert.True(close.Rms == 0f, $"{when}: {close.Rms}");
        // The setting mutes the grinding but leaves it running, as the sound manager does with its effects.
        Assert.Equal(when == "with the sound effects off", NoiseSource().IsPlaying);
    }
}
