/*
 * Runs routines on a TestHost and checks in which frame each step happens and what ends them.
 * Steps and Nested journal the frame count around every yield, while Wait and WaitFor yield a
 * single object and then run an action, so a flag or list shows whether the wait ended. Frames are
 * 1/60 s long, so waits turn into exact frame counts.
 */
using System.Collections;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.Time;

namespace Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator Steps(List<string> journal, float wait)
    {
        journal.Add($"start@{Clock.FrameCount}");
        yield return null;
        journal.Add($"next frame@{Clock.FrameCount}");
        yield return new WaitForSeconds(wait);
        journal.Add($"waited@{Clock.FrameCount}");
        yield return Nested(journal);
        journal.Add($"after nested@{Clock.FrameCount}");
    }

    private static IEnumerator Nested(List<string> journal)
    {
        journal.Add($"nested@{Clock.FrameCount}");
        yield return null;
        journal.Add($"nested done@{Clock.FrameCount}");
    }

    [Fact]
    public void TheFirstStepRunsAtOnceThenEachWaitIsKept()
    {
        using var t = new TestHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        // One frame goes by first, so the routine starts at frame count 1.
        t.Step();
        var journal = new List<string>();

        owner.StartRoutine(Steps(journal, 0.5f));
        // The nested routine begins in frame 32, where the wait ends, and its outer routine
        // resumes in frame 33, where it finishes: neither hand-over costs a frame.
        t.Step(40);

        // Started in frame 1; half a second at 60 Hz is 30 frames after frame 2.
        Assert.Equal(new[] { "start@1", "next frame@2", "waited@32", "nested@32", "nested done@33", "after nested@33" }, journal);
    }

    [Fact]
    public void AZeroTimeScaleStretchesAWaitAndARealtimeWaitRunsThrough()
    {
        using var t = new TestHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        t.Step();
        var scaled = false;
        var realtime = false;
        owner.StartRoutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => realtime = true));
        t.Host.Clock.TimeScale = 0f;

        // 120 frames are two seconds, four times the realtime wait, while the scaled wait gains
        // nothing.
        t.Step(120);
        Assert.False(scaled);
        Assert.True(realtime);
        t.Host.Clock.TimeScale = 1f;
        // The scaled wait still needs its whole half second: 30 frames, with one to spare.
        t.Step(31);
        Assert.True(scaled);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void ARoutineEndsWithItsObjectOrWhenStopped(string how)
    {
        using var t = new TestHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        t.Step();
        var ran = false;
        var routine = owner.StartRoutine(Wait(new WaitForSeconds(0.1f), () => ran = true));

        switch (how)
        {
            case "deactivate":
                owner.GameObject.SetActive(false);
                break;
            case "destroy":
                GameObject.Destroy(owner.GameObject);
                break;
            default:
                owner.StopAllRoutines();
                break;
        }

        // The 0.1 s wait would end after about 6 frames, so 30 would show a routine that was still
        // alive.
        t.Step(30);
        Assert.False(ran);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        using var t = new TestHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        t.Step();
        var order = new List<string>();
        var inner = owner.StartRoutine(Wait(new WaitForSeconds(0.2f), () => order.Add("inner")));
        owner.StartRoutine(WaitFor(inner, () => order.Add("outer")));
        // The inner wait takes 12 of these 20 frames, and the outer action may only follow it.
        t.Step(20);
        Assert.Equal(new[] { "inner", "outer" }, order);
    }

    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator WaitFor(Routine other, Action then)
    {
        yield return other;
        then();
    }
}
