/*
 * Measures the runner's walk, fall, jump, death and win against exact numbers, one frame of a
 * sixtieth of a second at a time. Each test starts play on a small open level, often adds solid
 * pieces or obstacles at places worked out from the runner's position, then steps and compares
 * position, gravity force, animator state or log lines. The log is shared between tests, so those
 * that count messages clear it first.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

public class RunnerScenarioTests
{
    /// <summary>
    /// The length of one step in seconds; speeds per second are multiplied by it to get the change
    /// in one frame.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Counts the recent log entries whose text is exactly the message. Call Log.ClearRecent before
    /// the stretch to be counted, or earlier entries are counted too.
    /// </summary>
    private static int Count(string message)
    {
        var n = 0;
        foreach (var line in Log.Recent)
        {
            if (line.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void OnFlatGroundTheRunnerAdvancesATwelfthOfAUnitEveryFrameAndIsHeldOnTheGround()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        game.Step(30);

        for (var frame = 0; frame < 60; frame++)
        {
            var before = runner.Transform.Position;
            game.Step();
            var after = runner.Transform.Position;
            Assert.Equal(before.X + (5f / 60f), after.X, 4);
            Assert.Equal(before.Y, after.Y, 4);
            Assert.True(runner.IsGrounded);
            // On the ground the downward force rests at -2 and does not build up, which is why a
            // fall starts from -2 and not from zero.
            Assert.Equal(-2f, runner.GravityForce);
        }
    }

    [Fact]
    public void OffTheEdgeTheFallGetsTwentyUnitsPerSecondFasterEverySecond()
    {
        // The ground ends at x = 2: the runner walks off it into the pit.
        using var game = new GameHarness(new[] { TestLevels.Open(goal: 30f, groundTo: 2f) }).Play();
        var runner = game.Runner;
        Assert.True(new SolutionPlayer(game).WaitUntil(() => !runner.IsGrounded, 2f), "the runner never left the ground");
        var left = runner.GravityForce;
        // The wait ends in the first frame off the ground, which has already added one frame of
        // gravity: -2 - 20/60 is about -2.333.
        Assert.Equal(-2f - (20f * Dt), left, 4);

        var speeds = new List<float>();
        for (var frame = 0; frame < 30 && !runner.IsGrounded; frame++)
        {
            game.Step();
            speeds.Add(runner.GravityForce);
        }

        // The loop stops early if the runner lands, so this makes sure that all thirty frames were
        // falling ones.
        Assert.Equal(30, speeds.Count);
        for (var k = 0; k < speeds.Count; k++)
        {
            // The first entry was taken one step after left, hence k + 1: about -2.667 for k = 0
            // and -12.333 for k = 29.
            Assert.Equal(left - (20f * Dt * (k + 1)), speeds[k], 3);
        }

        // Half a second after leaving the ground the runner falls at 2 + 10 units per second.
        Assert.Equal(-12f - (20f * Dt), runner.GravityForce, 3);
    }

    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    public void AWallWithinHalfAUnitAheadAtBodyHeightStopsTheWalk(float ahead, bool walks)
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        game.Step(10);
        var x = runner.Transform.Position.X;
        Pieces.Solid(x + ahead, 0f, 1f, 3f, "Wall");

        // One step only, because a walking runner soon comes within reach: from 0.6 the gap
        // shrinks to about 0.517 in this step and to 0.433 in the next, where the wall would stop
        // it.
        game.Step();

        Assert.Equal(walks ? x + (5f / 60f) : x, runner.Transform.Position.X, 4);
    }

    [Fact]
    public void ABlockedRunnerStillFalls()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        game.Step(10);
        var start = runner.Transform.Position + new Vector3(0f, 3f, 0f);
        runner.Transform.Position = start;
        // The wall is 8 high, so it still blocks the runner after the lift of 3 units and all the
        // way down.
        Pieces.Solid(start.X + 0.4f, 0f, 1f, 8f, "Wall");

        game.Step(20);

        Assert.Equal(start.X, runner.Transform.Position.X, 4);
        Assert.True(runner.Transform.Position.Y < start.Y - 1f, $"the runner hangs at {runner.Transform.Position.Y}");
    }

    [Fact]
    public void WhileThePuzzleAnimatesTheRunnerStandsStillAndItsSpeedDampsTowardsZero()
    {
        // A one-row board far enough ahead that the runner is on flat ground, at full speed, when the swap starts.
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "1 2 3", boardX: 8f) }).Play();
        var runner = game.Runner;
        var grid = game.Board();
        // Together with the step after the press this makes sixty frames, about 5 units of
        // walking, which ends short of the board at 8.
        game.Step(59);
        game.Pointer.Down(game.CellOnScreen(grid, 0, 0));
        game.Step();
        var animator = runner.animator!;
        var expected = animator.GetFloat("Speed");
        Assert.Equal(5f, expected, 2);
        // SmoothDamp keeps its rate of change here between calls, so it must be called exactly
        // once per step to stay level with the animator. It starts at zero because the speed was
        // steady.
        var velocity = 0f;
        var x = runner.Transform.Position.X;

        // The swap starts in this frame: the runner waits from this frame on.
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        var frames = 0;
        // The condition is tested after the step, since the puzzle only starts to animate within
        // the first one.
        do
        {
            game.Step();
            frames++;
            expected = Mathf.SmoothDamp(expected, 0f, ref velocity, 0.1f, Dt);
            Assert.Equal(x, runner.Transform.Position.X, 5);
            Assert.Equal(expected, animator.GetFloat("Speed"), 2);
        }
        while (game.Puzzle.IsAnimating);

        // The swap goes back after half a second; by then the runner has all but stopped, and then it walks on.
        Assert.InRange(frames, 29, 31);
        Assert.True(animator.GetFloat("Speed") < 0.05f);
        // Two steps walk about 0.167 units, enough to pass the 0.1 asked for below; one step would
        // give only 0.083.
        game.Step(2);
        Assert.True(runner.Transform.Position.X > x + 0.1f, "the runner did not walk on after the swap");
    }

    [Fact]
    public void APauseFreezesTheRunnerAndItsFall()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        game.Step(30);
        // Lifted high enough that the runner is still in mid-air, with a fall under way, when the
        // pause comes.
        runner.Transform.Position += new Vector3(0f, 6f, 0f);
        game.Step(10);
        var position = runner.Transform.Position;
        var fall = runner.GravityForce;
        var speed = runner.animator!.GetFloat("Speed");

        game.Game.SetPause(true);
        game.Step(60);

        Assert.Equal(position, runner.Transform.Position);
        Assert.Equal(fall, runner.GravityForce);
        Assert.Equal(speed, runner.animator.GetFloat("Speed"));

        game.Game.SetPause(false);
        game.Step();
        // Just one frame of gravity is added: the sixty paused frames are not made up for
        // afterwards.
        Assert.Equal(fall - (20f * Dt), runner.GravityForce, 4);
        Assert.True(runner.Transform.Position.X > position.X && runner.Transform.Position.Y < position.Y);
    }

    public static TheoryData<string, float, float, bool, bool> JumpCases => new()
    {
        // what is ahead, its bottom and top above the feet, a head obstacle at 1.5, whether the runner jumps
        { "a step 0.8 high", 0f, 0.8f, false, true },
        { "a ledge at 1.4", 1.3f, 1.4f, false, true },
        { "a step 0.4 high, below the probe's reach", 0f, 0.4f, false, false },
        { "a step 0.8 high under a head obstacle", 0f, 0.8f, true, false },
    };

    [Theory]
    [MemberData(nameof(JumpCases))]
    public void ASurfaceJustAheadBetweenHalfAndOneAndAHalfUnitsUpMakesTheRunnerJumpEveryFrame(string name, float bottom, float top, bool head, bool jumps)
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        game.Step(10);
        var feet = runner.Transform.Position;

        // The runner presses against the piece ahead: a ceiling leaves it no room to climb, the probes still look.
        var face = feet.X + 0.35f;
        Pieces.Solid(face, feet.Y + bottom, 2f, top - bottom, "Step");
        // The ceiling's underside is 2 units above the feet, clear of the probed heights, so it
        // stops the climb without changing what the probes find.
        Pieces.Solid(face, feet.Y + 2f, 2f, 1f, "Ceiling");
        if (head)
        {
            // Spans 1.45 to 1.55 above the feet, so that a probe at 1.5 meets it in the middle.
            Pieces.Solid(face, feet.Y + 1.45f, 0.3f, 0.1f, "Head Obstacle");
        }

        Log.ClearRecent();
        var sawJump = false;
        for (var frame = 0; frame < 40; frame++)
        {
            game.Step();
            // Gathered over all frames, since the animator may enter the state and leave it again
            // before the last one.
            sawJump |= runner.animator!.IsInState("Jump");
        }

        Assert.True(runner.Transform.Position.X < face, $"{name}: the runner passed the piece");
        // A jump is asked for in each of the forty frames and not once per obstacle, so the count
        // is 40 or nothing.
        Assert.True(Count("Time For Jump") == (jumps ? 40 : 0), $"{name}: {Count("Time For Jump")} jump lines in 40 frames");
        Assert.Equal(jumps, sawJump);
    }

    [Fact]
    public void ASecondObstacleContactStartsNoSecondDeathButSaysDieAndLosesAgainInVain()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var runner = game.Runner;
        var states = new List<BaseGameState>();
        // Attached after Play, so the change into InGame is not in the list and the loss is its
        // only entry.
        game.Game.OnStateChanged += (_, n) => states.Add(n);
        game.Step(10);
        Log.ClearRecent();

        // Two obstacles entered in the same physics step.
        var body = runner.Transform.Position + new Vector3(0f, 0.85f, 0f);
        Pieces.Obstacle(body, 1f, "Spikes A");
        Pieces.Obstacle(body, 1.2f, "Spikes B");
        game.Step();

        // Both contacts are logged, though only one of them leads to a death.
        Assert.Equal(2, Count("Die"));
        Assert.False(runner.IsAliveRunner);
        Assert.False(runner.controller!.Enabled);
        Assert.True(runner.animator!.ApplyRootMotion);
        Assert.False(game.Levels.IsGameOn);

        // The fall plays once, to its end.
        game.StepSeconds(2f);
        Assert.True(runner.animator.IsInState("Dead"), runner.animator.CurrentStateName);
        // A trigger still set here would play the death a second time.
        Assert.False(runner.animator.IsTriggerSet("Die"));
        Assert.Equal(new[] { BaseGameState.Lose }, states);
    }

    [Fact]
    public void TheGoalWinsTheLevelAndTheRunnerCheers()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(goal: 4f) }).Play();
        var runner = game.Runner;

        Assert.True(new SolutionPlayer(game).WaitUntil(() => !game.Levels.IsGameOn, 3f), "the runner never reached the goal");
        var stoppedAt = runner.Transform.Position;
        Assert.InRange(stoppedAt.X, 3f, 4f);
        Assert.False(runner.controller!.Enabled);
        // The level is over at once, but the state turns to Win only within the half second that
        // follows.
        Assert.Equal(BaseGameState.InGame, game.Game.CurrentBaseState);
        game.StepSeconds(0.55f);

        Assert.Equal(BaseGameState.Win, game.Game.CurrentBaseState);
        Assert.True(runner.animator!.IsInState("Win"));
        Assert.Equal(stoppedAt, runner.Transform.Position);
    }

    [Theory]
    [InlineData("1", BaseGameState.Win)]
    [InlineData("1\n2", BaseGameState.InGame)]
    public void TheRunnerClimbsAOneTileStepAndIsStoppedByATwoTileWall(string rows, BaseGameState after)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(goal: 8f, rows: rows, boardX: 4f) }).Play();

        var end = new SolutionPlayer(game).RunToEnd(10f);

        Assert.Equal(after, end);
        if (after == BaseGameState.InGame)
        {
            // Stopped by the blocking probe, within one frame's step of half a unit before the wall's face at 3.5.
            Assert.InRange(game.Runner.Transform.Position.X, 2.99f, 3f + (5f / 60f) + 0.001f);
            Assert.True(game.Levels.IsGameOn);
        }
    }
}
