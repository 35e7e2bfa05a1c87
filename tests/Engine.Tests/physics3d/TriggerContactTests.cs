/*
 * Checks when trigger contacts are reported in the 3D world, by comparing a written journal with
 * an expected one. Body makes a box that may carry a Recorder, whose OnTriggerEnter adds
 * "hearer<other" to a list the test shares among its objects. The tests move, remove or switch
 * objects and run the world with TestHost.Step. Where "|" is put between steps, the joined text
 * shows the order of the reports and the step they fell in.
 */
using System.Numerics;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Physics3D;

public class TriggerContactTests
{
    public enum Gone
    {
        Destroyed,
        Deactivated,
        ColliderDisabled,
    }

    /// <summary>
    /// Run with either body moving: the sign flips when the crate moves, so the gap changes alike
    /// and one expected journal serves both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AContactBeginsOnceAndAgainOnlyAfterSeparating(bool triggerMoves)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var trigger = Body("shredder", new Vector3(-3, 0, 0), journal);
        trigger.IsTrigger = true;
        var target = Body("crate", Vector3.Zero, journal);
        var mover = triggerMoves ? trigger.Transform : target.Transform;
        var sign = triggerMoves ? 1f : -1f;

        // Approach (the faces touch on the second step), stay overlapping for a while, leave, come back.
        foreach (var step in new[] { 1f, 1f, 1f, 0.2f, 0.2f, -0.2f, -3f, 3f })
        {
            // Trigger minus target on x runs -2, -1 (the faces of unit boxes meet, which counts as
            // contact), 0, 0.2, 0.4, 0.2, -2.8, 0.2. Only the second and eighth steps begin a
            // contact.
            mover.Translate(new Vector3(sign * step, 0, 0));
            t.Step();
            journal.Add("|");
        }

        Assert.Equal("| shredder<crate crate<shredder | | | | | | shredder<crate crate<shredder |", string.Join(" ", journal));
    }

    [Theory]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.Deactivated)]
    [InlineData(Gone.ColliderDisabled)]
    public void AnObjectThatGoesAwayMidContactIsDroppedCleanly(Gone how)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var drill = Body("drill", Vector3.Zero, journal);
        drill.IsTrigger = true;
        var tile = Body("tile", new Vector3(0.5f, 0, 0), journal);
        t.Step();
        journal.Add("|");

        switch (how)
        {
            case Gone.Destroyed: GameObject.Destroy(tile.GameObject); break;
            case Gone.Deactivated: tile.GameObject.SetActive(false); break;
            case Gone.ColliderDisabled: tile.Enabled = false; break;
        }

        // Nothing may be written in these three steps, hence "| |" in the expected text; a new box
        // in the same place then begins a contact of its own.
        t.Step(3);
        journal.Add("|");
        Body("next", new Vector3(0.5f, 0, 0), journal);
        t.Step();

        Assert.Equal("drill<tile tile<drill | | drill<next next<drill", string.Join(" ", journal));
    }

    [Fact]
    public void ContactsBeginningInTheSameStepAllReportEvenAfterTheFirstSwitchesTheControllerOff()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var runner = new GameObject("runner");
        var controller = runner.AddComponent<CharacterController>();
        runner.AddComponent(new Recorder { journal = journal, onEnter = _ => controller.Enabled = false });
        // Made before saw, so spikes is expected first. Neither box has a journal, so only the
        // runner's entries are compared.
        var second = Body("spikes", new Vector3(0.3f, 1, 0), null);
        var first = Body("saw", new Vector3(-0.3f, 1, 0), null);
        first.IsTrigger = second.IsTrigger = true;

        t.Step(3);

        Assert.Equal(new[] { "runner<spikes", "runner<saw" }, journal);
    }

    [Fact]
    public void AControllerSweepingThroughAThinTriggerInOneMoveTouchesItOnce()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var gate = Body("gate", new Vector3(3, 1, 0), journal, new Vector3(0.1f, 2, 2));
        gate.IsTrigger = true;
        var runner = new GameObject("runner");
        var controller = runner.AddComponent<CharacterController>();
        t.Step();

        // One move from x = 0 to 6 crosses the gate, which fills only x 2.95 to 3.05, so testing
        // the end position alone would miss it. The runner has no Recorder, hence the single
        // entry.
        controller.Move(new Vector3(6, 0, 0));
        t.Step(3);

        Assert.Equal(new[] { "gate<runner" }, journal);
        Assert.Equal(6f, runner.Transform.Position.X);
    }

    [Fact]
    public void TriggersMovedByTheirParentOrMadeTriggersLaterReportLikeAnyOther()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var filler = Enumerable.Range(0, 4).Select(i => Body($"filler{i}", new Vector3(50 + (3 * i), 0, 0), null)).ToList();
        GameObject.Destroy(filler[1].GameObject);
        GameObject.Destroy(filler[3].GameObject);
        t.Step();

        // Taking the freed places: later-made colliders sit before earlier ones in the world's slots.
        var rig = new GameObject("rig");
        var blade = Body("blade", new Vector3(-4, 0, 0), journal);
        blade.IsTrigger = true;
        blade.Transform.SetParent(rig.Transform);
        var spikes = Body("spikes", new Vector3(4, 0, 0), journal);
        var crate = Body("crate", Vector3.Zero, journal);
        t.Step();
        journal.Add("|");

        // Carries blade from -4 to 0, onto crate; with spikes at 0.5, three pairs begin in one
        // step.
        rig.Transform.Position = new Vector3(4, 0, 0);
        spikes.IsTrigger = true;
        spikes.Transform.Position = new Vector3(0.5f, 0, 0);
        t.Step();
        journal.Add("|");

        // For one step the pair of spikes and crate has no trigger, so its contact ends and later
        // begins again. blade is a trigger itself and keeps touching spikes, so that pair is not
        // reported anew.
        spikes.IsTrigger = false;
        t.Step();
        spikes.IsTrigger = true;
        t.Step();

        Assert.Equal("| blade<spikes spikes<blade blade<crate crate<blade spikes<crate crate<spikes | spikes<crate crate<spikes", string.Join(" ", journal));
    }

    private static BoxCollider Body(string name, Vector3 at, List<string>? journal, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        if (journal is not null)
        {
            go.AddComponent(new Recorder { journal = journal });
        }

        return box;
    }

    private sealed class Recorder : Component
    {
        public List<string> journal = new();
        public Action<GameObject>? onEnter;

        protected override void OnTriggerEnter(GameObject other)
        {
            // Written before onEnter runs, so the entry stands whatever the callback switches off.
            journal.Add($"{Name}<{other.Name}");
            onEnter?.Invoke(other);
        }
    }
}
