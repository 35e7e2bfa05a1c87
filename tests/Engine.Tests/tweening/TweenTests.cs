/*
 * Checks tweens over their whole life: timing, delay, loops, sequences, killing, and reuse through
 * the engine's pool. Each test makes a TestHost first, builds objects and tweens through the
 * static Tween calls, which register with that host's TweenEngine, and then steps frames by hand.
 * A frame is 1/60 s, so expected values come from frame counts: 30 frames of a one-second tween
 * are its half. Values part way are compared with a tolerance, but end values exactly, because a
 * tween must land on its end without rounding error.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.Time;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Ten units along X from the origin, so the X position divided by 10 is the eased progress.
    /// </summary>
    private static readonly Vector3 Far = new(10f, 0f, 0f);

    [Fact]
    public void MoveIsAtItsStartHalfWayAndExactlyAtItsEndOnTime()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        // Starts at -1, which no frame count equals, so a callback that never ran cannot pass for
        // one.
        var endedInFrame = -1L;
        Tween.Move(go.Transform, Far, 1f).SetEase(Ease.Linear).OnComplete(() => endedInFrame = Clock.FrameCount);

        Assert.Equal(Vector3.Zero, go.Transform.Position);
        t.Step(30);
        Approx.Equal(new Vector3(5f, 0f, 0f), go.Transform.Position, 1e-4f);
        t.Step(30);
        Assert.Equal(Far, go.Transform.Position);
        Assert.Equal(60, endedInFrame);
    }

    [Fact]
    public void NewTweensEaseOutQuadByDefault()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var tween = Tween.Move(go.Transform, Far, 1f);
        t.Step(30);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, hence 7.5 of 10 units; a linear default
        // would give 5.
        Approx.Equal(new Vector3(7.5f, 0f, 0f), go.Transform.Position, 1e-4f);
    }

    [Fact]
    public void FromIsAppliedAtOnceEvenWithADelay()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        Tween.Move(go.Transform, Far, 1f).SetEase(Ease.Linear).SetDelay(0.5f).From(new Vector3(4f, 0f, 0f));

        Assert.Equal(new Vector3(4f, 0f, 0f), go.Transform.Position);
        // These 30 frames are the 0.5 s delay, during which the object stays at the From value.
        // The next 30 cover half of the way from 4 to 10, which is 7.
        t.Step(30);
        Assert.Equal(new Vector3(4f, 0f, 0f), go.Transform.Position);
        t.Step(30);
        Approx.Equal(new Vector3(7f, 0f, 0f), go.Transform.Position, 1e-4f);
        t.Step(30);
        Assert.Equal(Far, go.Transform.Position);
    }

    [Fact]
    public void WithoutFromTheStartIsTakenWhenTheDelayEnds()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        Tween.Move(go.Transform, Far, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Step(10);
        // Moved during the delay, in frame 10 of 30. The tween must start from here and not from
        // where the object stood when the tween was made.
        go.Transform.Position = new Vector3(6f, 0f, 0f);
        // 20 frames finish the delay and 30 play half the tween: half way from 6 to 10 is 8. A
        // start at 0 would give 5.
        t.Step(20 + 30);

        Approx.Equal(new Vector3(8f, 0f, 0f), go.Transform.Position, 1e-4f);
    }

    [Fact]
    public void KillLeavesTheValueWhereItStoodAndRunsNoCallback()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var completions = 0;
        var tween = Tween.Move(go.Transform, Far, 1f).OnComplete(() => completions++);
        t.Step(30);
        var stood = go.Transform.Position;

        tween.Kill();
        // Twice the time that was left, so a tween still alive would have moved the object and
        // called back.
        t.Step(60);

        Assert.Equal(stood, go.Transform.Position);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void KillWithCompletionJumpsToTheEndAndCallsBackOnceAtOnce()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var completions = 0;
        Tween.Move(go.Transform, Far, 1f).SetDelay(2f).OnComplete(() => completions++);
        t.Step(5);

        // Still inside the two-second delay: completing must reach the end value even though the
        // tween never began to move. The call returns how many tweens it ended.
        Assert.Equal(1, Tween.Kill(go.Transform, complete: true));
        Assert.Equal(Far, go.Transform.Position);
        Assert.Equal(1, completions);
        // Runs past the 180 frames that delay and tween would have taken, to show that the
        // callback does not come a second time.
        t.Step(200);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillByTargetStopsThatTargetsTweensEvenInsideASequenceWhichGoesOn()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var completions = 0;
        var sequenceDone = 0;
        Tween.Move(a.Transform, Far, 1f).OnComplete(() => completions++);
        Tween.Sequence()
            .Join(Tween.Scale(a.Transform, Vector3.One * 3f, 1f).OnComplete(() => completions++))
            .Join(Tween.Scale(b.Transform, Vector3.One * 2f, 1f))
            .OnComplete(() => sequenceDone++);
        Tween.Move(b.Transform, Far, 1f);
        t.Step(30);
        var aStood = a.Transform.Position;
        var aScale = a.Transform.LocalScale;

        // An object answers for the tweens of its transform.
        Assert.Equal(2, Tween.Kill(a));
        // With the first 30 this makes 61 frames, one more than the one-second tweens need. The
        // sequence still completes through the scale of b, while a keeps the values it had at the
        // kill.
        t.Step(31);

        Assert.Equal(aStood, a.Transform.Position);
        Assert.Equal(aScale, a.Transform.LocalScale);
        Assert.Equal(0, completions);
        Assert.Equal(1, sequenceDone);
        Assert.False(Tween.IsTweening(a.Transform));
        Assert.Equal(Far, b.Transform.Position);
        Assert.Equal(Vector3.One * 2f, b.Transform.LocalScale);
    }

    [Fact]
    public void RestartLoopsPlayTheirCountThenEndOnce()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var completions = 0;
        Tween.Move(go.Transform, Far, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        // 1.5 s is one whole loop and half of the second. A restart loop begins again at 0, so the
        // object is at 5, and no callback has run for the loop that ended.
        t.Step(90);
        Approx.Equal(new Vector3(5f, 0f, 0f), go.Transform.Position, 1e-4f);
        Assert.Equal(0, completions);

        t.Step(90);
        Assert.Equal(Far, go.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void YoyoLoopsComeBackToTheStart()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var tween = Tween.Move(go.Transform, Far, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 1.25 s is the way out and a quarter of the way back: 10 - 2.5 = 7.5.
        t.Step(75);
        Approx.Equal(new Vector3(7.5f, 0f, 0f), go.Transform.Position, 1e-4f);

        // Reaches 120 frames, the end of both loops. After an even number of yoyo loops the final
        // value is the start, not the target.
        t.Step(45);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void EndlessLoopsKeepGoingUntilKilled()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var tween = Tween.Move(go.Transform, Far, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 1815 frames are 30.25 s, or 60.5 loops of 0.5 s. Sixty is even, so the current loop runs
        // forward and is half done, at 5.
        t.Step(60 * 30 + 15);

        Assert.True(tween.IsActive);
        Approx.Equal(new Vector3(5f, 0f, 0f), go.Transform.Position, 1e-4f);
        Assert.Equal(30.25f, tween.Elapsed, 3);
    }

    [Fact]
    public void AnEmptySequenceCompletesAtTheNextUpdateNotAtOnce()
    {
        using var t = new TestHost();
        var completions = 0;
        // The callback is attached after Sequence() returns, so a sequence that ended at once
        // would be over before OnComplete could be called.
        var sequence = Tween.Sequence().OnComplete(() => completions++);

        Assert.Equal(0, completions);
        Assert.True(sequence.IsActive);
        t.Step();
        Assert.Equal(1, completions);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void ASequenceWithJoinsCompletesOnceAfterItsLongestTween()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var journal = new List<string>();
        // Join starts a tween together with the last appended one, and Append waits for the
        // longest of that group. The group lasts 2 s, set by the scale, and the last move adds 0.5
        // s: 2.5 s, or frame 150.
        Tween.Sequence()
            .Append(Tween.Move(a.Transform, Far, 1f).OnComplete(() => journal.Add($"move@{Clock.FrameCount}")))
            .Join(Tween.Scale(a.Transform, Vector3.One * 2f, 2f).OnComplete(() => journal.Add($"scale@{Clock.FrameCount}")))
            .Join(Tween.Move(b.Transform, Far, 0.5f))
            .Append(Tween.Move(b.Transform, Vector3.Zero, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => journal.Add($"sequence@{Clock.FrameCount}"));

        // 2.25 s is half way through the appended move, which takes b from 10 back to 0.
        t.Step(135);
        // The appended tween starts after the longest joined one, from where b was left.
        Approx.Equal(new Vector3(5f, 0f, 0f), b.Transform.Position, 1e-4f);
        t.Step(60);

        Assert.Equal(new[] { "move@60", "scale@120", "sequence@150" }, journal);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.Equal(Vector3.One * 2f, a.Transform.LocalScale);
    }

    [Fact]
    public void UnscaledTweensRunThroughAPauseAndScaledOnesWait()
    {
        using var t = new TestHost();
        var scaled = new GameObject("scaled");
        var unscaled = new GameObject("unscaled");
        Tween.Move(scaled.Transform, Far, 1f);
        Tween.Move(unscaled.Transform, Far, 1f).SetUnscaled();
        // Set after both tweens are made, so the pause reaches tweens that already exist.
        Clock.TimeScale = 0f;
        t.Step(60);

        Assert.Equal(Vector3.Zero, scaled.Transform.Position);
        Assert.Equal(Far, unscaled.Transform.Position);
    }

    [Fact]
    public void ADestroyedTargetStopsItsTweenQuietly()
    {
        using var t = new TestHost();
        var go = new GameObject("doomed");
        var completions = 0;
        var tween = Tween.Move(go.Transform, Far, 1f).OnComplete(() => completions++);
        t.Step(10);
        GameObject.Destroy(go);
        t.Step(60);

        // Ended but not complete: losing the target counts as a kill without completion, so no
        // callback runs.
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        // TestHost clears the recent log when it is made, so an entry found here comes from this
        // test.
        Assert.False(Log.Any(LogLevel.Error));
        Assert.False(Log.Any(LogLevel.Warning));
    }

    [Fact]
    public void RotateTurnsTheShortestWayRound()
    {
        using var t = new TestHost();
        var go = new GameObject("wheel");
        go.Transform.EulerAngles = new Vector3(0f, 0f, 350f);
        Tween.Rotate(go.Transform, new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear);
        // The short way from 350 to 30 degrees is 40 forward, so a quarter of it ends at 360,
        // which is no rotation. The long way back would be at 270 here.
        t.Step(15);

        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, with dot products of 1 and -1.
        Assert.True(MathF.Abs(Quaternion.Dot(go.Transform.Rotation, Quaternion.Identity)) > 0.99999f, $"at {go.Transform.EulerAngles}");
        t.Step(45);
        Assert.Equal(30f, go.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void PunchSwingsAwayAndReturnsExactlyToTheStart()
    {
        using var t = new TestHost();
        var go = new GameObject("button");
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var start = go.Transform.LocalScale;
        Tween.PunchScale(go.Transform, new Vector3(0.5f, 0.5f, 0f), 0.5f);
        // One frame is enough to see the scale swing toward the punch. With the 29 below, the 0.5
        // s are exactly used up.
        t.Step();

        Assert.True(go.Transform.LocalScale.X > start.X);
        t.Step(29);
        Assert.Equal(start, go.Transform.LocalScale);
    }

    [Fact]
    public void ShakeReturnsExactlyToTheStartRotation()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var start = go.Transform.LocalRotation;
        Tween.ShakeRotation(go.Transform, 0.5f, new Vector3(0f, 0f, 20f));
        // 10 of the 30 frames: the rotation must differ from the start now, and be exactly back
        // after the other 20.
        t.Step(10);

        Assert.NotEqual(start, go.Transform.LocalRotation);
        t.Step(20);
        Assert.Equal(start, go.Transform.LocalRotation);
    }

    [Fact]
    public void GenericTweensDriveAnyValueAndDieWithTheirTarget()
    {
        using var t = new TestHost();
        var panel = new GameObject("panel");
        var alpha = 1f;
        var tint = Color.White;
        // The getter and setter reach a local variable, so the engine has no object of its own to
        // watch; the panel passed last ties the tween's life to it.
        Tween.To(() => alpha, v => alpha = v, 0f, 1f, panel).SetEase(Ease.Linear);
        Tween.Color(() => tint, c => tint = c, Color.Clear, 1f, panel).SetEase(Ease.Linear);
        t.Step(30);

        Assert.Equal(0.5f, alpha, 4);
        Assert.Equal(0.5f, tint.A, 4);
        Assert.True(Tween.IsTweening(panel));
        GameObject.Destroy(panel);
        // Undisturbed, these frames would bring alpha to 0. It stays at 0.5 because the destroyed
        // panel ended the tween.
        t.Step(30);
        Assert.Equal(0.5f, alpha, 4);
        Assert.False(Tween.IsTweening(panel));
    }

    [Fact]
    public void UpdatingAThousandRunningTweensAllocatesNothing()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var sequence = Tween.Sequence();
        // Mixes five kinds, 200 of each, all long enough or endless so that none ends while
        // allocations are measured. The punches play one after another in the sequence, 200 times
        // 5 s.
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("n");
            go.Transform.SetParent(root.Transform);
            var value = 0f;
            switch (i % 5)
            {
                case 0:
                    Tween.Move(go.Transform, Far, 1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    Tween.Scale(go.Transform, Vector3.One * 2f, 0.7f).SetLoops(-1);
                    break;
                case 2:
                    Tween.To(() => value, v => value = v, 1f, 0.3f, go).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
                    break;
                case 3:
                    Tween.ShakeRotation(go.Transform, 1000f, Vector3.One * 10f);
                    break;
                default:
                    sequence.Append(Tween.PunchPosition(go.Transform, Vector3.UnitY, 5f));
                    break;
            }
        }

        var engine = t.Host.Get<TweenEngine>();
        // Lets the tweens start first, so that work done once at the start is not counted.
        t.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            // Ticks the tween engine directly, which keeps the rest of a host frame out of the
            // measurement.
            engine.Tick(t.Host);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 800 tweens of the first four kinds and the sequence. The 200 punches inside it are
        // not counted on their own.
        Assert.Equal(801, engine.ActiveCount);
    }

    [Fact]
    public void AnEndedRecyclableTweenIsReusedCleanAndItsOldHandleGoesStale()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var firstEnded = 0;
        // Every setting differs from its default, so anything left over after reuse shows in the
        // comparison below. Delay and loops are over within the 100 frames.
        var first = Tween.Move(go.Transform, Far, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2).SetRecyclable()
            .OnComplete(() => firstEnded++);
        var handle = first.Handle;
        t.Step(100);
        Assert.Equal(1, firstEnded);
        Assert.False(handle.IsActive);

        var secondEnded = 0;
        var second = Tween.Scale(go.Transform, Vector3.One * 3f, 1f).OnComplete(() => secondEnded++);
        // A scale takes over the object of an ended move, so the reused tween must be reset
        // whatever kind it was before.
        Assert.Same(first, second);
        Assert.Equal((Ease.OutQuad, 0f, 1, false), (second.Ease, second.Delay, second.Loops, second.IsRecyclable));

        // The stale handle must not reach the tween now living in the same object.
        handle.Kill();
        Assert.True(second.IsActive);
        t.Step(60);
        // The first callback has still run only once: the new use must not inherit it.
        Assert.Equal((1, 1), (firstEnded, secondEnded));
        Assert.Equal(Vector3.One * 3f, go.Transform.LocalScale);
    }

    [Fact]
    public void ARecyclableSequenceEndedInItsFirstUpdateGivesEachTweenBackOnce()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var engine = t.Host.Get<TweenEngine>();
        // Zero durations make both moves and the sequence end in the same update, where a tween
        // could be returned both by itself and by its sequence.
        Tween.Sequence()
            .Join(Tween.Move(go.Transform, Far, 0f).SetRecyclable())
            .Join(Tween.Move(go.Transform, Far, 0f).SetRecyclable())
            .SetRecyclable();
        t.Step();

        // Two moves and the sequence. The count alone is not enough: a tween pooled twice would be
        // handed out twice, so a and b must also be different objects.
        Assert.Equal(3, engine.PooledCount);
        var a = Tween.Move(go.Transform, Far, 1f);
        var b = Tween.Move(go.Transform, Far, 1f);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void ABuilderGivenNothingLeavesNoTweenBehind()
    {
        using var t = new TestHost();
        // The arguments must be checked before a tween is registered, or the failed call would
        // leave one in the engine's active count.
        Assert.Throws<ArgumentNullException>(() => Tween.Move(null!, Far, 1f));
        Assert.Throws<ArgumentNullException>(() => Tween.Color<Tint>(null!, static s => s.Value, static (s, c) => s.Value = c, Color.White, 1f));

        t.Step(2);
        Assert.Equal(0, t.Host.Get<TweenEngine>().ActiveCount);
    }

    [Fact]
    public void TweensNotMarkedRecyclableAreNeverReused()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var kept = Tween.Move(go.Transform, Far, 0.1f);
        // Only the joined move is marked here. That mark does not carry over to the sequence,
        // which must not be reused.
        var keptSequence = Tween.Sequence().Join(Tween.Move(go.Transform, Vector3.Zero, 0.1f).SetRecyclable());
        t.Step(30);

        var fresh = Tween.Move(go.Transform, Far, 1f);
        Assert.NotSame(kept, fresh);
        Assert.NotSame(keptSequence, Tween.Sequence());
        // A kept reference to an ended tween stays harmless.
        kept.Kill(complete: true);
        Assert.True(fresh.IsActive);
        Assert.Equal(0, t.Host.Get<TweenEngine>().PooledCount);
    }

    [Fact]
    public void ARecyclableSequenceGivesBackItsRecyclableTweensAndForgetsTheirTargets()
    {
        using var t = new TestHost();
        var go = new GameObject("mover");
        var engine = t.Host.Get<TweenEngine>();
        var move = Tween.Move(go.Transform, Far, 0.2f).SetRecyclable();
        var keep = Tween.Scale(go.Transform, Vector3.One * 2f, 0.2f);
        var inner = Tween.Sequence().Append(Tween.PunchScale(go.Transform, Vector3.One, 0.2f).SetRecyclable()).SetRecyclable();
        Tween.Sequence().Join(move).Join(keep).Append(inner).SetRecyclable();
        // The joined pair and the inner sequence take 0.2 s each, so all is over after 24 of these
        // frames.
        t.Step(60);

        // Both sequences, the move and the punch: the scale was never marked.
        Assert.Equal(4, engine.PooledCount);
        // A pooled tween lets go of its target, so the pool does not keep objects alive. The
        // unmarked scale keeps its target and its completed state for whoever still holds it.
        Assert.Null(move.Target);
        Assert.True(keep.IsComplete);
        Assert.Same(go.Transform, keep.Target);
    }

    [Fact]
    public void RecyclableSwapsOnceWarmAllocateNothing()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var camera = new GameObject("camera");
        b.Transform.Position = Vector3.UnitX;
        var tint = new Tint();
        var swaps = 0;
        // Made once outside Swap, because a new delegate for each swap would itself count as an
        // allocation. For the same reason the color tween takes static lambdas and gets tint
        // passed in.
        Action swapped = () => swaps++;

        void Swap()
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            Tween.Sequence()
                .Join(Tween.Move(a.Transform, pb, 0.25f).SetEase(Ease.OutBack).SetRecyclable())
                .Join(Tween.Move(b.Transform, pa, 0.25f).SetEase(Ease.OutBack).SetRecyclable())
                .SetRecyclable()
                .OnComplete(swapped);
            Tween.Color(tint, static s => s.Value, static (s, c) => s.Value = c, Color.White, 0.2f).SetRecyclable()
                .OnComplete(static s => s.Flashes++, tint);
            Tween.PunchPosition(camera.Transform, Vector3.UnitY, 0.3f).SetRecyclable();
        }

        // Three rounds fill the pools before measuring. The longest tween lasts 0.3 s, so 30
        // frames return every tween before the next round needs it.
        for (var i = 0; i < 3; i++)
        {
            Swap();
            t.Step(30);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Swap();
            t.Step(30);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three warm rounds and 20 measured ones make 23. That is odd, so a and b end with their
        // places exchanged.
        Assert.Equal((23, 23, Color.White), (swaps, tint.Flashes, tint.Value));
        Assert.Equal((Vector3.UnitX, Vector3.Zero), (a.Transform.Position, b.Transform.Position));
    }

    [Fact]
    public void ACompletionWithStateRunsOnceAfterThePlainOnesAndOnlyOneIsTaken()
    {
        using var t = new TestHost();
        var tint = new Tint();
        var journal = new List<string>();
        // The callback with state is added first but must run last, so the journal shows that the
        // order depends on the kind of callback and not on when it was added.
        var tween = Tween.Color(tint, static s => s.Value, static (s, c) => s.Value = c, Color.White, 0.5f)
            .OnComplete(s => journal.Add($"state:{s.Value.A}"), tint)
            .OnComplete(() => journal.Add("plain"));

        // There is room for one callback with state. A second is refused with an exception and the
        // first stays in place, as the journal shows.
        Assert.Throws<InvalidOperationException>(() => tween.OnComplete(_ => { }, tint));
        t.Step(30);
        // The tween ended with the previous 30 frames; these show that neither callback runs
        // again.
        t.Step(30);
        Assert.Equal(new[] { "plain", "state:1" }, journal);
    }

    /// <summary>
    /// A class, so that the static getter and setter given to Tween.Color work on the same instance
    /// the test reads. It starts clear, which gives a tween to white a distance to cover.
    /// </summary>
    private sealed class Tint
    {
        public Color Value { get; set; } = Color.Clear;

        public int Flashes { get; set; }
    }
}
