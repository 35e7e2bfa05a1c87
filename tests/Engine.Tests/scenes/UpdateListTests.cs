/*
 * Tests the list of components that the host updates each frame: who is on it, in what order, and
 * that it is kept up to date without walking the scene trees again. CompareUpdateListWithTreeWalk
 * is the yardstick, giving null when the list equals a fresh walk, while the Walks counter shows
 * whether a full walk took place. Hand-written cases cover single changes, and Chaos drives long
 * seeded runs of mixed ones. Probe overrides Update; the small component types at the end cover
 * other ways a type can relate to that hook.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Random;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class UpdateListTests
{
    /// <summary>
    /// Inherited and sealed overrides count, but a method that merely hides Update does not. Both
    /// the type check and the live list must agree with the expected value.
    /// </summary>
    [Theory]
    [InlineData(typeof(Probe), true)]
    [InlineData(typeof(Plain), false)]
    [InlineData(typeof(InheritsUpdate), true)]
    [InlineData(typeof(SealsUpdate), true)]
    [InlineData(typeof(HidesUpdate), false)]
    [InlineData(typeof(Transform), false)]
    [InlineData(typeof(BoxCollider2D), false)]
    public void OnlyComponentsWhoseTypeOverridesUpdateAreListed(Type type, bool expected)
    {
        using var t = new TestHost();
        var go = new GameObject("holder");
        // Each GameObject already has its Transform, so that case uses the existing one instead of
        // creating another.
        var c = type == typeof(Transform) ? go.Transform : go.AddComponent((Component)Activator.CreateInstance(type)!);
        t.Step(2);

        Assert.Equal(expected, UpdateRegistry.OverridesUpdate(type));
        Assert.Equal(expected, t.Host.Lifecycle.Updates.Members.Contains(c));
        Assert.Null(t.Host.CompareUpdateListWithTreeWalk());
    }

    [Fact]
    public void UpdatesFollowTreeOrderWhateverOrderTheComponentsJoinedOrMovedIn()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var keeper = new GameObject("keeper");
        var a1 = Child("a1", a);
        var b1 = Child("b1", b);
        // The deeper, later object joins first on purpose: the expected order is still "a" before
        // "b1".
        Add(b1, "b1");
        Add(a, "a");

        Assert.Equal(new[] { "a", "b1" }, Frame());
        // Taken after the first frame and compared at the end, so every change in between must be
        // worked into the list without a further walk.
        var walks = t.Host.Lifecycle.Updates.Walks;

        Add(a1, "a1");
        // A second component on the same object comes straight after the first and before the
        // object's children.
        Add(a, "a#2");
        Add(keeper, "k");
        Assert.Equal(new[] { "a", "a#2", "a1", "b1", "k" }, Frame());

        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b1", "k", "a", "a#2", "a1" }, Frame());

        // Moving under "a" and then to the front places b1 ahead of a1, but still after the
        // components of "a" itself.
        b1.Transform.SetParent(a.Transform);
        b1.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "k", "a", "a#2", "b1", "a1" }, Frame());

        keeper.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "a", "a#2", "b1", "a1", "k" }, Frame());

        // Persistent objects update before those of the active scene, so "k" jumps from last to
        // first.
        GameObject.DontDestroyOnLoad(keeper);
        Assert.Equal(new[] { "k", "a", "a#2", "b1", "a1" }, Frame());

        // a1 leaves before "a" is switched off, so it goes on updating under the keeper while "a",
        // "a#2" and "b1" drop out.
        a1.Transform.SetParent(keeper.Transform);
        a.SetActive(false);
        Assert.Equal(new[] { "k", "a1" }, Frame());

        a.SetActive(true);
        // The search yields a, a#2, b1 in tree order, so index 1 is "a#2".
        a.GetComponentsInChildren<Probe>()[1].Enabled = false;
        GameObject.Destroy(a1);
        Assert.Equal(new[] { "k", "a", "b1" }, Frame());
        Assert.Equal(walks, t.Host.Lifecycle.Updates.Walks);

        // Runs one frame, checks the list against a walk, and returns the labels that updated.
        // Other hooks in the journal are filtered out, and "a#2.Update" becomes "a#2".
        List<string> Frame()
        {
            journal.Clear();
            t.Step();
            Assert.Null(t.Host.CompareUpdateListWithTreeWalk());
            return journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..^".Update".Length]).ToList();
        }

        void Add(GameObject go, string label) => go.AddComponent(new Probe { journal = journal, label = label });
    }

    [Fact]
    public void AComponentEnabledOrCreatedDuringTheUpdateStepIsUpdatedFromTheNextFrameInTreeOrder()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // Created first but disabled, then moved behind "early", so that creation order and tree
        // order differ.
        var late = new GameObject("late").AddComponent(new Probe { journal = journal, label = "late", Enabled = false });
        var early = new GameObject("early");
        early.Transform.SetAsLastSibling();
        late.Transform.SetAsLastSibling();
        var spawned = new List<GameObject>();
        early.AddComponent(new Probe
        {
            journal = journal,
            label = "early",
            onUpdate = _ =>
            {
                // Acts in the first frame only; without the guard a new child would appear in
                // every frame.
                if (spawned.Count == 0)
                {
                    late.Enabled = true;
                    var child = new GameObject("child");
                    child.Transform.SetParent(early.Transform);
                    child.AddComponent(new Probe { journal = journal, label = "child" });
                    spawned.Add(child);
                }
            },
        });
        journal.Clear();
        t.Step(2);

        // Neither newcomer updates in the first frame, though both come after "early" in the tree.
        // In the second, Start follows the order in which they were enabled (late, child), while
        // Update follows the tree (child, late).
        Assert.Equal(
            new[] { "early.Start", "early.Update", "late.OnEnable", "child.Awake", "child.OnEnable", "late.Start", "child.Start", "early.Update", "child.Update", "late.Update" },
            journal);
    }

    [Fact]
    public void AnObjectTakenBackFromUnderADestroyedParentGoesOnUpdating()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var doomed = new GameObject("doomed");
        var saved = new GameObject("saved");
        saved.AddComponent(new Probe { journal = journal, label = "saved" });
        var rescues = 0;
        new GameObject("rescuer").AddComponent(new Probe
        {
            journal = journal,
            label = "rescuer",
            onUpdate = _ =>
            {
                // The parent test comes first, so the two warm-up frames, when "saved" is a root,
                // do not use up the single rescue.
                if (saved.Transform.Parent is not null && rescues++ == 0)
                {
                    saved.Transform.SetParent(null);
                }
            },
        });
        t.Step(2);

        GameObject.Destroy(doomed);
        // Destroy has only marked the parent so far, so "saved" can still be placed under it. The
        // rescuer must take it out during the next update step, before the destruction is carried
        // out.
        saved.Transform.SetParent(doomed.Transform);
        journal.Clear();
        t.Step(2);

        // In the first frame "saved" sits under a destroyed parent and is skipped. Once taken back
        // it is the last root, so in the second frame it updates after the rescuer.
        Assert.Equal(new[] { "rescuer.Update", "rescuer.Update", "saved.Update" }, journal);
        Assert.True(saved.IsLive);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void AnyMixOfChangesLeavesTheListEqualToAWalkOfEveryTree(ulong seed)
    {
        Log.EchoToConsole = false;
        using var host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = seed, VerifyUpdateList = true });
        // The test loop and Chaos draw from this one source, so the seed fixes the whole run and a
        // failing seed can be replayed. Adding or reordering a draw changes everything after it.
        var random = new RandomSource(seed);
        var chaos = new Chaos(random);
        host.SceneManager.Register("one", _ => chaos.Populate(6));
        host.SceneManager.Register("two", _ => chaos.Populate(9));
        host.SceneManager.LoadScene("one");
        var root = new GameObject("chaos");
        // Makes three changes from inside the update step, on top of the four made between frames
        // below. Being persistent, this object survives the scene loads.
        root.AddComponent(new Probe { onUpdate = _ => chaos.Act(3) });
        GameObject.DontDestroyOnLoad(root);
        for (var frame = 0; frame < 600; frame++)
        {
            chaos.Act(4);
            // A chance of 1 in 150 over 600 frames gives about four loads per run.
            if (random.Range(0, 150) == 0)
            {
                host.SceneManager.LoadScene(random.Range(0, 2));
            }

            // The option compares the list with a walk of every tree at every update step.
            host.Step();
        }

        Assert.Null(host.CompareUpdateListWithTreeWalk());
        // Guards against an empty success: a run in which hardly anything updated would prove
        // little.
        Assert.True(chaos.Updated > 1000, $"only {chaos.Updated} updates ran");
    }

    [Fact]
    public void OnlyASceneLoadWalksTheTrees()
    {
        using var t = new TestHost();
        var updates = t.Host.Lifecycle.Updates;
        t.Host.SceneManager.Register("level", _ =>
        {
            for (var i = 0; i < 20; i++)
            {
                var board = new GameObject($"board{i}");
                Child("tile", board).AddComponent<Probe>();
            }
        });
        t.Host.SceneManager.LoadScene("level");
        t.Step(2);
        var walks = updates.Walks;

        // The list is built before the changes, since moving boards about would otherwise alter
        // which tile an index means.
        var tiles = t.Host.SceneManager.ActiveScene.RootObjects.Select(r => r.Transform.GetChild(0).GameObject).ToList();
        // Each statement makes a different kind of change on its own tile: deactivate, disable,
        // destroy, reparent, reorder, add. None of them may raise Walks, even over 30 frames.
        tiles[3].SetActive(false);
        tiles[4].GetComponent<Probe>()!.Enabled = false;
        GameObject.Destroy(tiles[5]);
        tiles[6].Transform.SetParent(tiles[7].Transform);
        tiles[8].Transform.Parent!.SetAsLastSibling();
        Child("new", tiles[9]).AddComponent<Probe>();
        t.Step(30);

        Assert.Equal(walks, updates.Walks);
        Assert.Null(t.Host.CompareUpdateListWithTreeWalk());

        t.Host.SceneManager.LoadScene("level");
        t.Step();
        // Exactly one more walk, so the load rebuilds the list once and not once per object.
        Assert.Equal(walks + 1, updates.Walks);
    }

    [Fact]
    public void SwitchingUpdatersOffAndOnAndMovingThemAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        var boards = new List<GameObject>();
        var updaters = new List<Probe>();
        for (var i = 0; i < 10; i++)
        {
            var board = new GameObject($"board{i}");
            boards.Add(board);
            for (var k = 0; k < 10; k++)
            {
                var tile = Child("tile", board);
                tile.AddComponent<Plain>();
                // One updater in the middle of each board's ten tiles gives ten updaters among a
                // hundred objects, with plain components around them.
                if (k == 5)
                {
                    updaters.Add(tile.AddComponent<Probe>());
                }
            }
        }

        // The offsets 0, 3 and 5 pick three different updaters in each frame: one has its object
        // switched, one its Enabled flag, one its place among siblings.
        void Churn(int frame)
        {
            var u = updaters[frame % updaters.Count];
            u.GameObject.SetActive(!u.GameObject.ActiveSelf);
            updaters[(frame + 3) % updaters.Count].Enabled ^= true;
            boards[frame % boards.Count].Transform.SetAsLastSibling();
            updaters[(frame + 5) % updaters.Count].Transform.SetAsFirstSibling();
            t.Step();
        }

        // An updater returns to the same switch states every 20 frames, so 40 frames go through
        // the pattern twice before measuring starts.
        for (var i = 0; i < 40; i++)
        {
            Churn(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Churn(i);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(t.Host.CompareUpdateListWithTreeWalk());
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>Random changes of every kind the tree knows, made between frames and from inside updates.</summary>
    private sealed class Chaos
    {
        private readonly RandomSource _random;
        /// <summary>
        /// Act drops destroyed entries, but a scene load or the end of a frame can destroy others
        /// afterwards, so users of this list check IsDestroyed again.
        /// </summary>
        private readonly List<GameObject> _objects = new();
        private readonly List<Component> _components = new();
        /// <summary>
        /// Objects passed to Destroy and kept until IsDestroyed turns true, which leaves a window
        /// for moving others beneath them.
        /// </summary>
        private readonly List<GameObject> _doomed = new();
        /// <summary>
        /// Above zero while Build runs; it stops a template from being started inside another.
        /// </summary>
        private int _building;

        public Chaos(RandomSource random) => _random = random;

        /// <summary>
        /// Counts only updates of probes made by AddComponent; the probe that drives Act is not
        /// included.
        /// </summary>
        public int Updated { get; private set; }

        public void Populate(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Create();
            }
        }

        public void Act(int times)
        {
            // Purging comes before any draw, so picks are not spent on objects and components that
            // are already gone.
            _objects.RemoveAll(o => o.IsDestroyed);
            _doomed.RemoveAll(o => o.IsDestroyed);
            _components.RemoveAll(c => c.State == LifecycleState.Destroyed);
            for (var i = 0; i < times; i++)
            {
                ActOnce();
            }
        }

        private GameObject? Any() => _objects.Count == 0 ? null : _objects[_random.Range(0, _objects.Count)];

        private void Create()
        {
            var go = new GameObject($"o{_objects.Count}");
            _objects.Add(go);
            // The new object is already in the list, so the pick can be the object itself and must
            // be ruled out. Otherwise two draws in three give it a parent.
            if (Any() is { } parent && parent != go && _random.Range(0, 3) > 0 && !parent.IsDestroyed)
            {
                go.Transform.SetParent(parent.Transform, _random.Range(0, 2) == 0);
            }

            for (var k = _random.Range(0, 3); k > 0; k--)
            {
                AddComponent(go);
            }
        }

        /// <summary>
        /// The factory for the bundle template. It also changes objects outside the bundle while
        /// building, to mix those changes with hooks that are being held back. The root is not put
        /// in _objects, so Any never picks it, though its component can be picked.
        /// </summary>
        private GameObject Build()
        {
            _building++;
            var root = new GameObject("bundle");
            AddComponent(root);
            for (var i = 0; i < 4; i++)
            {
                if (Any() is { IsDestroyed: false } other)
                {
                    other.SetActive(!other.ActiveSelf);
                }

                ActOnce();
            }

            _building--;
            return root;
        }

        private void AddComponent(GameObject go)
        {
            // One component in four has no Update, so the list must keep passing over some of
            // them.
            Component c = _random.Range(0, 4) == 0 ? new Plain() : new Probe { onUpdate = _ => Updated++ };
            _components.Add(go.AddComponent(c));
        }

        private void ActOnce()
        {
            var go = Any();
            // With nothing usable to change, it creates an object, which also gets an empty run
            // going.
            if (go is null || go.IsDestroyed)
            {
                Create();
                return;
            }

            // Draws 0 to 12; 12 has no case of its own and reaches the default, which moves the
            // object to the front.
            switch (_random.Range(0, 13))
            {
                case 0:
                    Create();
                    break;
                case 1:
                    AddComponent(go);
                    break;
                case 2:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 3:
                    if (_components.Count > 0)
                    {
                        var c = _components[_random.Range(0, _components.Count)];
                        c.Enabled = !c.Enabled;
                    }

                    break;
                case 4:
                    // The second pick comes from the same list, so it may be the object itself or
                    // one of its descendants.
                    TreeMoves.Reparent(_random, go, Any());
                    break;
                case 5:
                    go.Transform.SetSiblingIndex(_random.Range(0, 4));
                    break;
                case 6:
                    go.Transform.SetAsLastSibling();
                    break;
                case 7:
                    // Only one draw in three destroys, which keeps the trees from thinning out
                    // faster than they grow.
                    if (_random.Range(0, 3) == 0)
                    {
                        GameObject.Destroy(go);
                        _doomed.Add(go);
                    }

                    break;
                case 8:
                    if (_components.Count > 0)
                    {
                        GameObject.Destroy(_components[_random.Range(0, _components.Count)]);
                    }

                    break;
                case 9:
                    if (_random.Range(0, 4) == 0)
                    {
                        GameObject.DontDestroyOnLoad(go);
                    }

                    break;
                case 10:
                    // Under an object already destroyed this frame, then perhaps back out.
                    var doomed = _doomed.Count == 0 ? null : _doomed[_random.Range(0, _doomed.Count)];
                    // Half the time a child is taken back out to the root. Otherwise the picked
                    // object goes under the doomed one, unless the doomed one lies beneath it,
                    // which would close a loop; half of those moves are undone at once.
                    if (doomed is { IsDestroyed: false, Transform.ChildCount: > 0 } && _random.Range(0, 2) == 0)
                    {
                        doomed.Transform.GetChild(0).SetParent(null);
                    }
                    else if (doomed is not null && !doomed.IsDestroyed && !doomed.Transform.IsChildOf(go.Transform))
                    {
                        go.Transform.SetParent(doomed.Transform);
                        if (_random.Range(0, 2) == 0)
                        {
                            go.Transform.SetParent(null);
                        }
                    }

                    break;
                case 11:
                    // While a template is built, switching objects on and off runs no hooks until it is done.
                    if (_building == 0)
                    {
                        // The bundle lands under the picked object or at the root, with equal
                        // chance.
                        new Template("bundle", Build).Instantiate(_random.Range(0, 2) == 0 ? go.Transform : null);
                    }

                    break;
                default:
                    go.Transform.SetAsFirstSibling();
                    break;
            }
        }
    }

    /// <summary>
    /// Has no Update at all, so it is the negative case and the filler that must stay off the list.
    /// </summary>
    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Declares nothing itself; the override it inherits from Probe must be enough to list it.
    /// </summary>
    private class InheritsUpdate : Probe
    {
    }

    /// <summary>
    /// Sealing only stops further overrides; this is still an override of the hook and must be
    /// listed.
    /// </summary>
    private sealed class SealsUpdate : Component
    {
        public int Count { get; private set; }

        protected sealed override void Update() => Count++;
    }

    private sealed class HidesUpdate : Component
    {
        public int Count { get; private set; }

        // Not the engine's hook: a method of its own that happens to share the name.
        public new void Update() => Count++;
    }
}
