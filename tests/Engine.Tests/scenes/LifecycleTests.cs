/*
 * Pins down when component hooks run as objects are built from templates, switched on and off,
 * destroyed, or replaced by a scene load. Most tests give Probe components a shared journal and a
 * label, drive frames with TestHost.Step, and compare the whole journal, so a missing, extra or
 * misplaced hook fails. The TestHost must exist before any object is created. The last test counts
 * hooks with EnableCounter instead, because writing journal strings would itself allocate.
 */
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void TemplateRunsCreationAndEnableHooksInTreeOrderOnceTheTreeExists()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var template = new Template("Tree", () =>
        {
            var root = new GameObject("root");
            root.AddComponent(new Probe { journal = journal, label = "root" });
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            // Looks for the parent's Probe from inside Awake, which succeeds only if the whole
            // tree is linked before the first hook runs.
            child.AddComponent(new Probe { journal = journal, label = "child", onAwake = p => journal.Add($"sees parent:{p.GetComponentInParent<Probe>(false) is not null}") });
            journal.Add("built");
            return root;
        });

        template.Instantiate();
        journal.Add("created");
        t.Step();

        // "built" comes first, so no hook runs while the factory is working. Awake and OnEnable
        // then run object by object inside Instantiate, before "created", while Start and Update
        // wait for the step.
        Assert.Equal(
            new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "sees parent:True", "child.OnEnable", "created", "root.Start", "child.Start", "root.Update", "child.Update" },
            journal);
    }

    [Fact]
    public void DestroyIsVisibleAtOnceAndTakesEffectAtTheEndOfTheFrame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("victim");
        go.AddComponent(new Probe { journal = journal, label = "v" });
        var killer = new GameObject("killer");
        // The killer has no journal, so its own hooks leave no entries; only the callback writes.
        killer.AddComponent(new Probe
        {
            label = "k",
            onUpdate = p =>
            {
                GameObject.Destroy(go);
                journal.Add($"alive:{go.IsLive}");
            },
        });
        t.Step();

        // The victim was created first and so still updates in this frame. IsLive turns false
        // right after Destroy, but OnDisable and OnDestroy follow only later in the same step.
        Assert.Equal(new[] { "v.Awake", "v.OnEnable", "v.Start", "v.Update", "alive:False", "v.OnDisable", "v.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, go.Scene.RootObjects);
    }

    [Fact]
    public void DeactivationRunsDisableHooksAndStartWaitsForEnable()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent is off before the component is added, so even Awake is held back and the
        // first step leaves the journal empty.
        parent.SetActive(false);
        child.AddComponent(new Probe { journal = journal, label = "c" });
        t.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        t.Step();
        parent.SetActive(false);
        // OnDisable is there without another step, since SetActive runs it directly. The child
        // keeps its own ActiveSelf and is inactive only through its parent.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void SceneLoadTearsDownTheOldSceneAndKeepsPersistentObjects()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var sm = t.Host.SceneManager;
        sm.Register("A", _ => new GameObject("a").AddComponent(new Probe { journal = journal, label = "a" }));
        sm.Register("B", _ => new GameObject("b").AddComponent(new Probe { journal = journal, label = "b" }));
        var loaded = new List<string>();
        sm.SceneLoaded += (s, _) => loaded.Add(s.Name);

        sm.LoadScene("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent(new Probe { journal = journal, label = "keep" });
        GameObject.DontDestroyOnLoad(keeper);
        t.Step();
        // Clears the creation hooks of both probes, so that any "keep" entry afterwards would show
        // the load had touched the persistent object.
        journal.Clear();
        // Scenes are numbered in order of registration from 0, so 1 is "B". The load finishes
        // within this call; no step is needed before the assertions.
        sm.LoadScene(1);

        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable" }, journal);
        Assert.Equal(new[] { "A", "B" }, loaded);
        Assert.True(keeper.IsLive);
        Assert.Equal("B", sm.ActiveScene.Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressThenActivatesInALaterFrame()
    {
        using var t = new TestHost();
        var sm = t.Host.SceneManager;
        var built = 0;
        sm.Register("Game", _ =>
        {
            built++;
            new GameObject("thing").AddComponent<Probe>();
        });

        var op = sm.LoadSceneAsync("Game");
        // The first sample is taken before any step, so four samples cover three frames: 0, then
        // 0.9 while still not done, then 1 and done, which stays put.
        var seen = new List<(float, bool)> { (op.Progress, op.IsDone) };
        for (var i = 0; i < 3; i++)
        {
            t.Step();
            seen.Add((op.Progress, op.IsDone));
        }

        Assert.Equal(new[] { (0f, false), (0.9f, false), (1f, true), (1f, true) }, seen);
        Assert.Equal(1, built);
        Assert.Equal("Game", sm.ActiveScene.Name);
    }

    [Fact]
    public void TurningAnObjectOffAndOnAgainAllocatesNothing()
    {
        using var t = new TestHost();
        var root = new GameObject("tile");
        var counter = root.AddComponent<EnableCounter>();
        for (var i = 0; i < 3; i++)
        {
            var part = new GameObject("part");
            part.Transform.SetParent(root.Transform);
            part.AddComponent<EnableCounter>();
        }

        t.Step();
        // One round off and on before measuring, so that any first-time allocation is already
        // over.
        root.SetActive(false);
        root.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Enables are 1 on creation, 1 from the warm-up and 100 from the loop, 102 in all;
        // disables lack the creation one, hence 101.
        Assert.Equal((102, 101), (counter.Enables, counter.Disables));
    }

    private sealed class EnableCounter : Component
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }
}
