/*
 * Drives an Animator frame by frame under a TestHost and checks damped parameters, triggers, root
 * motion, playback speed and snapshots. Tests that need states get them from Runner, which wires a
 * controller to a model whose parent is the body that root motion moves. Parameters and triggers
 * are set first and t.Step follows, since stepping evaluates the transitions and advances the
 * clip. The expected numbers rest on a step of 1/60 s, the same length as Dt. The host is created
 * before the first GameObject and lives until the test ends.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f, 5f, 0.1f)]
    [InlineData(5f, 0f, 0.1f)]
    [InlineData(1f, 3f, 0.4f)]
    public void DampedParametersApproachTheTargetLikeSmoothDamp(float from, float target, float dampTime)
    {
        using var t = new TestHost();
        var animator = new GameObject("model").AddComponent<Animator>();
        // Without a damp time the value is set at once, so both curves start from the same point
        // with zero velocity.
        animator.SetFloat("Speed", from);
        var expected = from;
        var velocity = 0f;

        // Five damp times, about 30 frames for 0.1 s and 120 for 0.4 s, are enough to close all
        // but 0.2 % of the distance.
        var frames = (int)MathF.Ceiling(5 * dampTime / Dt);
        for (var i = 0; i < frames; i++)
        {
            animator.SetFloat("Speed", target, dampTime, Dt);
            expected = Mathf.SmoothDamp(expected, target, ref velocity, dampTime, Dt);
            // Compared without tolerance: the animator must carry its own damping velocity from
            // call to call exactly as the local variable does here.
            Assert.Equal(expected, animator.GetFloat("Speed"));
        }

        Assert.InRange(MathF.Abs(animator.GetFloat("Speed") - target), 0f, 0.002f * MathF.Abs(target - from));
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndIsConsumed()
    {
        using var t = new TestHost();
        var animator = Runner(out _);
        var states = new List<string>();
        animator.SetFloat("Speed", 5f);
        animator.SetTrigger("Jump");

        // Jump lasts 0.25 s, about 15 frames, so 60 frames leave time to return to Run and to show
        // a second jump if the trigger had stayed set.
        for (var frame = 0; frame < 60; frame++)
        {
            t.Step();
            if (states.Count == 0 || states[^1] != animator.CurrentStateName)
            {
                states.Add(animator.CurrentStateName);
            }
        }

        Assert.Equal(new[] { "Run", "Jump", "Run" }, states);
        Assert.False(animator.IsTriggerSet("Jump"));
    }

    [Fact]
    public void ATriggerNoTransitionNeedsYetWaitsUntilOneDoes()
    {
        using var t = new TestHost();
        var animator = Runner(out _);
        animator.SetTrigger("Jump");
        t.Step(5);
        Assert.Equal(("Idle", true), (animator.CurrentStateName, animator.IsTriggerSet("Jump")));

        animator.SetFloat("Speed", 5f);
        // Two steps cover the two transitions in a row: Idle to Run on Speed, then Run to Jump on
        // the trigger that has been waiting.
        t.Step(2);

        Assert.Equal(("Jump", false), (animator.CurrentStateName, animator.IsTriggerSet("Jump")));
    }

    /// <summary>
    /// The first step only enters Die, so 30 steps play 29 frames: -3 × 29 / 60 = -1.45. After 200
    /// steps the one-second clip has long ended and the fall stays at its full -3.
    /// </summary>
    [Theory]
    [InlineData(true, 30, -3f * 29 / 60)]
    [InlineData(true, 200, -3f)]
    [InlineData(false, 30, 0f)]
    public void RootMotionMovesTheObjectOnlyWhileOnAndOnlyWhileTheClipPlays(bool applyRootMotion, int frames, float expectedY)
    {
        using var t = new TestHost();
        var animator = Runner(out var body);
        animator.ApplyRootMotion = applyRootMotion;
        animator.SetTrigger("Die");

        t.Step(frames);

        Assert.Equal("Die", animator.CurrentStateName);
        Assert.Equal(expectedY, body.Position.Y, 4);
    }

    [Fact]
    public void ASpeedParameterScalesPlaybackAndTheNormalizedTimeWraps()
    {
        using var t = new TestHost();
        var animator = Runner(out _);
        animator.Play("Run");
        animator.SetFloat("Speed", 5f);
        animator.SetFloat("RunSpeed", 2f);

        // Nine frames at double speed play 9 / 60 × 2 = 0.3 s, half of the 0.6 s clip. The next 18
        // play exactly one whole cycle, so the time wraps back to 0.5.
        t.Step(9);
        var afterHalf = animator.NormalizedTime;
        t.Step(18);

        Assert.Equal(0.5f, afterHalf, 4);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void ARestoredMomentPlaysOnExactlyAsTheSavedOneDid()
    {
        using var t = new TestHost();
        var animator = Runner(out _);
        // A single damped call leaves Speed on its way with a velocity behind it, which the
        // snapshot must hold too or the replayed Speed values would drift.
        animator.SetFloat("Speed", 5f, 0.1f, Dt);
        t.Step(20);
        animator.SetTrigger("Jump");
        // Jump and Win are both still pending when the state is saved, so the snapshot has to
        // bring back unconsumed triggers.
        animator.SetTrigger("Win");
        var saved = new AnimatorSnapshot();
        animator.Save(saved);
        var played = Play(t, animator);

        // Everything changes, then the moment comes back: the same frames follow as the first time.
        animator.SetTrigger("Die");
        animator.ApplyRootMotion = true;
        t.Step(40);
        animator.Restore(saved);

        Assert.Equal(played, Play(t, animator));

        static List<string> Play(TestHost t, Animator animator)
        {
            var frames = new List<string>();
            for (var i = 0; i < 30; i++)
            {
                animator.SetFloat("Speed", 0f, 0.1f, Dt);
                t.Step();
                // The R format round-trips floats, so equal strings mean equal values and not
                // merely close ones. Die is recorded because it is set only after the save and
                // must be gone again after the restore.
                frames.Add($"{animator.CurrentStateName} {animator.StateTime:R} {animator.GetFloat("Speed"):R} {animator.IsTriggerSet("Win")} {animator.IsTriggerSet("Die")}");
            }

            return frames;
        }
    }

    [Fact]
    public void SavingIntoTheSameSnapshotAgainAllocatesNothing()
    {
        using var t = new TestHost();
        var animator = Runner(out _);
        animator.SetFloat("Speed", 3f);
        animator.SetTrigger("Jump");
        var saved = new AnimatorSnapshot();
        animator.Save(saved);
        // The first round lets the snapshot grow its storage and the runtime compile both methods,
        // so only the repeated round is measured.
        animator.Restore(saved);

        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Save(saved);
        animator.Restore(saved);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The runner's states as content defines them; the model is a child of the body it moves.</summary>
    private static Animator Runner(out Transform body)
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", 1f, loop: true);
        var run = controller.AddState("Run", 0.6f, loop: true).WithSpeedParameter("RunSpeed");
        var jump = controller.AddState("Jump", 0.25f);
        var die = controller.AddState("Die", 1f).WithRootMotion(new Vector3(0, -3, 0));
        var win = controller.AddState("Win", 1f, loop: true);
        controller.AddTransition(idle, run).WhenGreater("Speed", 0.1f);
        controller.AddTransition(run, idle).WhenLess("Speed", 0.1f);
        // Jump can be entered only from Run, which is what keeps its trigger waiting in Idle. Die
        // and Win start from any state.
        controller.AddTransition(run, jump).OnTrigger("Jump");
        controller.AddTransition(jump, run).OnFinished();
        controller.AddAnyStateTransition(die).OnTrigger("Die");
        controller.AddAnyStateTransition(win).OnTrigger("Win");

        var root = new GameObject("runner");
        var model = new GameObject("model");
        model.Transform.SetParent(root.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        animator.RootMotionTarget = root.Transform;
        // Run multiplies its playback by this parameter, so it is set to normal speed here and a
        // test overrides it where needed.
        animator.SetFloat("RunSpeed", 1f);
        body = root.Transform;
        return animator;
    }
}
