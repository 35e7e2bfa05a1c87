/*
 * Checks that RenderList gathers through the RenderIndex just what a walk of every tree would
 * give, in the same order, while asking and rereading fewer renderers. CompareWithTreeWalk does
 * the comparing and gives null when the two agree. Rig loads a fixed scene and makes one named
 * change to it; Chaos makes random changes from a seeded source while the host itself verifies the
 * index. Gather takes a snapshot of the drawn items, and Block makes the plain shapes that the
 * scenes are mostly built from.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Random;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class RenderIndexTests
{
    /// <summary>
    /// The names are the case labels of Rig.Make, where an unknown one throws. With frameBetween
    /// false the list is gathered straight after the change, so the index must take changes in when
    /// asked and not only as a frame runs.
    /// </summary>
    [Theory]
    [InlineData("moved into view", false)]
    [InlineData("moved into view", true)]
    [InlineData("moved out of view", true)]
    [InlineData("parent moved", false)]
    [InlineData("parent moved", true)]
    [InlineData("grandparent turned", true)]
    [InlineData("rotated", false)]
    [InlineData("rotated", true)]
    [InlineData("scaled", false)]
    [InlineData("scale tweened", true)]
    [InlineData("size grown", false)]
    [InlineData("size grown", true)]
    [InlineData("disabled", false)]
    [InlineData("disabled", true)]
    [InlineData("enabled", true)]
    [InlineData("object deactivated", false)]
    [InlineData("object deactivated", true)]
    [InlineData("object reactivated", true)]
    [InlineData("destroyed", false)]
    [InlineData("destroyed", true)]
    [InlineData("renderer destroyed", false)]
    [InlineData("renderer destroyed", true)]
    [InlineData("created", true)]
    [InlineData("reparented where it stands", true)]
    [InlineData("reparented under a moved parent", false)]
    [InlineData("reparented under a moved parent", true)]
    [InlineData("put first among its siblings", true)]
    [InlineData("root put last", true)]
    [InlineData("kept across loads", true)]
    [InlineData("scene unloaded", false)]
    [InlineData("scene unloaded", true)]
    [InlineData("camera moved", false)]
    [InlineData("camera zoomed out", false)]
    [InlineData("camera lost", false)]
    public void GatheringThroughTheIndexGivesWhatAWalkOfEveryTreeGives(string change, bool frameBetween)
    {
        using var t = new TestHost();
        var rig = new Rig(t.Host);
        t.Step(2);
        var before = Gather(t.Host, rig.Camera);
        Assert.Null(RenderList.CompareWithTreeWalk(t.Host, rig.Camera));

        rig.Make(change);
        if (frameBetween)
        {
            t.Step(rig.FramesAfter);
        }

        var after = Gather(t.Host, rig.Camera);
        Assert.Null(RenderList.CompareWithTreeWalk(t.Host, rig.Camera));
        // Each change alters what the camera shows, so an index that missed it would be caught above.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void AGatheringAsksOnlyTheRenderersNearTheView()
    {
        using var t = new TestHost();
        t.Host.Get<InputSystem>().ScreenSize = new Vector2(100f, 100f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 5f;
        var board = new GameObject("board");
        for (var x = -50; x < 50; x++)
        {
            for (var y = -50; y < 50; y++)
            {
                Block($"{x},{y}", new Vector3(x, y, 0f), board.Transform);
            }
        }

        t.Step();
        var list = new RenderList();
        list.Collect(t.Host, camera);
        var walked = new RenderList();
        walked.CollectByWalk(t.Host, camera);

        // 11 × 11 blocks touch the 10 × 10 view; the cells around it hold a ring more.
        Assert.Equal(121, list.Count);
        // The index may ask at most 300 of the 10,000 renderers, yet its culled count must equal
        // that of the walk, which asks them all.
        Assert.InRange(list.Asked, 121, 300);
        Assert.Equal(10_000, walked.Asked);
        Assert.Equal(walked.Culled, list.Culled);
        Assert.Null(RenderList.CompareWithTreeWalk(t.Host, camera));
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(40, 5)]
    [InlineData(3, 3000)]
    public void DeepAndWideTreesComeOutInTreeOrder(int depth, int width)
    {
        using var t = new TestHost();
        t.Host.Get<InputSystem>().ScreenSize = new Vector2(100f, 100f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 5f;
        var wide = new GameObject("wide");
        // A width of 3000 puts 30 blocks in view: i = 99 gives x = 0 - 4 = -4, i = 899 gives 4,
        // and i = 999 wraps round to -4. A width of 5 puts none there.
        for (var i = 0; i < width; i++)
        {
            // Only every hundredth stands in view, and they come after the rest in the tree.
            Block($"w{i}", new Vector3(i % 100 == 99 ? (i / 100 % 9) - 4f : 20f, 0f, 0f), wide.Transform);
        }

        // The chain hangs from wide, after its blocks. A level adds 0.1 to y, so 40 levels reach y
        // = 4, inside the view's half-height of 5.
        var parent = wide.Transform;
        for (var i = 0; i < depth; i++)
        {
            var deeper = Block($"d{i}", new Vector3(0f, 0.1f, 0f), parent);
            // A second renderer on the same object, at order 0 or 1 by turns, so two items share
            // one place in the tree.
            deeper.GameObject.AddComponent<ShapeRenderer>().SortOrder = i % 2;
            parent = deeper.Transform;
        }

        t.Step();

        // The wide blocks stand at y = 0, so the filter counts just the chain, at two items a
        // level.
        Assert.Equal(depth * 2, Gather(t.Host, camera).Count(item => item.Center.Y > 0.05f));
        Assert.Null(RenderList.CompareWithTreeWalk(t.Host, camera));
    }

    [Theory]
    [InlineData("mixed")]
    [InlineData("signed zeros")]
    [InlineData("infinite depths")]
    [InlineData("a depth that is not a number")]
    [InlineData("sort orders far apart")]
    public void TheDrawOrderIsTheWalksWhateverTheDepthsAndOrders(string kind)
    {
        using var t = new TestHost();
        var random = new RandomSource(7);
        for (var i = 0; i < 300; i++)
        {
            // The usual depths, -1 to 1 by halves, make many ties. The special kinds try what a
            // sort key may get wrong: -0 equals 0 but has other bits, and NaN is neither below,
            // above nor equal to anything.
            var depth = kind switch
            {
                "signed zeros" => i % 2 == 0 ? 0f : -0f,
                "infinite depths" => i % 5 == 0 ? float.PositiveInfinity : i % 5 == 1 ? float.NegativeInfinity : random.Range(-2f, 2f),
                "a depth that is not a number" => i % 9 == 0 ? float.NaN : random.Range(-2, 3),
                _ => random.Range(-2, 3) * 0.5f,
            };
            var block = Block($"b{i}", new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), depth));
            // Orders near both ends of int: comparing them by subtraction would overflow, as
            // int.MaxValue - int.MinValue does not fit.
            block.SortOrder = kind == "sort orders far apart" ? (i % 3 == 0 ? int.MinValue + i : i % 3 == 1 ? int.MaxValue - i : 0) : random.Range(-2, 3);
        }

        var list = new RenderList();
        list.Collect(t.Host, null);

        // With no camera nothing is culled, so all 300 come out even with infinite or NaN depths.
        Assert.Equal(300, list.Count);
        Assert.Null(RenderList.CompareWithTreeWalk(t.Host, null));
    }

    [Fact]
    public void OnlyWhatMovedIsReadAgain()
    {
        using var t = new TestHost();
        var rig = new Rig(t.Host);
        t.Step(2);
        var index = t.Host.Find<RenderIndex>()!;
        var list = new RenderList();
        list.Collect(t.Host, rig.Camera);
        // Read after a first gathering, so that taking the rig in is not counted; ten idle steps
        // must then leave the count alone.
        var rereads = index.Rereads;

        t.Step(10);
        list.Collect(t.Host, rig.Camera);
        Assert.Equal(rereads, index.Rereads);

        // The nest holds three renderers: its own and its two children's.
        rig.Nest.Transform.Position += new Vector3(0.1f, 0f, 0f);
        t.Step();
        list.Collect(t.Host, rig.Camera);
        Assert.Equal(rereads + 3, index.Rereads);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void AnyMixOfChangesLeavesTheGatheringEqualToAWalkOfEveryTree(ulong seed)
    {
        Log.EchoToConsole = false;
        // VerifyRenderIndex makes a mismatch come out of Step or Collect as an
        // InvalidOperationException, which fails the test at the frame it arose in.
        using var host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = seed, VerifyRenderIndex = true });
        host.Get<InputSystem>().ScreenSize = new Vector2(300f, 200f);
        // One source drives both Chaos and the choices below, so a seed repeats the whole run, and
        // an added draw changes what follows it.
        var random = new RandomSource(seed);
        var chaos = new Chaos(random);
        host.SceneManager.Register("one", _ => chaos.Populate(40));
        host.SceneManager.Register("two", _ => chaos.Populate(60));
        host.SceneManager.LoadScene("one");
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        GameObject.DontDestroyOnLoad(eye);
        var list = new RenderList();
        var drawn = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            // Six changes a frame for 400 frames make 2400; a scene load comes about once in a
            // hundred frames and a camera move once in ten.
            chaos.Act(6);
            if (random.Range(0, 100) == 0)
            {
                host.SceneManager.LoadScene(random.Range(0, 2));
            }

            if (random.Range(0, 10) == 0)
            {
                eye.Transform.Position = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), -10f);
                camera.OrthographicSize = random.Range(1f, 6f);
            }

            // The option compares the gathering with a walk of every tree here and at the end of every frame.
            list.Collect(host, camera);
            drawn += list.Count;
            host.Step();
        }

        Assert.Null(RenderList.CompareWithTreeWalk(host, camera));
        // Guards against passing on empty gatherings, which would agree trivially.
        Assert.True(drawn > 1000, $"only {drawn} items were drawn");
    }

    [Fact]
    public void TheCheckFindsAnIndexThatLostARenderer()
    {
        Log.EchoToConsole = false;
        using var host = new EngineHost(new EngineOptions { CatchHookExceptions = false, VerifyRenderIndex = true });
        var a = Block("a", Vector3.Zero);
        Block("b", Vector3.One);
        host.Step();

        // Takes a out of the index while it stays in the tree. It is the walk's item 0, so the two
        // lists part there.
        a.Index!.Remove(a);

        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("differs from a walk of every tree at item 0", error.Message);
        Assert.Throws<InvalidOperationException>(() => new RenderList().Collect(host, null));
    }

    [Fact]
    public void MovingAndGatheringAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        var rig = new Rig(t.Host);
        var list = new RenderList();

        // Moves the nest, turns the spinner, toggles hidden and shifts the camera, so the index
        // has changes to take in. The list is shared between frames, as a new one would itself
        // allocate.
        void Frame(int i)
        {
            rig.Nest.Transform.Position = new Vector3(i % 20 * 0.5f, 0f, 0f);
            rig.Spinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 7f);
            rig.Hidden.Enabled = i % 2 == 0;
            rig.Camera.Transform.Position = new Vector3(i % 7, 0f, -10f);
            t.Step();
            list.Collect(t.Host, rig.Camera);
        }

        // Sixty rounds go through the 20 nest places and the 7 camera places, so buffers can grow
        // first; the measured rounds start again from i = 0.
        for (var i = 0; i < 60; i++)
        {
            Frame(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// ToArray detaches the result from the list, so gatherings from before and after a change can
    /// be compared.
    /// </summary>
    private static RenderItem[] Gather(EngineHost host, Camera camera)
    {
        var list = new RenderList();
        list.Collect(host, camera);
        return list.Items.ToArray();
    }

    /// <summary>
    /// The position is relative to the parent, which is set before LocalPosition; without a parent
    /// it is a world position. The renderer is added last, to an object already in place.
    /// </summary>
    private static ShapeRenderer Block(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.Transform.LocalPosition = at;
        return go.AddComponent<ShapeRenderer>();
    }

    /// <summary>
    /// A scene of a 30 × 30 board of blocks one unit apart (the camera's 10 × 10 view shows a corner of it) and a
    /// few objects each change works on; every block draws at the same sort order and depth, so tree order decides.
    /// </summary>
    private sealed class Rig
    {
        private readonly EngineHost _host;
        /// <summary>
        /// Build sets these while the constructor loads "level", so they are ready once the
        /// constructor returns, and null! holds only until then.
        /// </summary>
        private SpriteRenderer _grower = null!;
        private ShapeRenderer _mover = null!;
        private ShapeRenderer _spinner = null!;
        private ShapeRenderer _hidden = null!;
        private GameObject _board = null!;
        private GameObject _nest = null!;
        private GameObject _away = null!;
        private GameObject _first = null!;

        public Rig(EngineHost host)
        {
            _host = host;
            host.Get<InputSystem>().ScreenSize = new Vector2(100f, 100f);
            var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            eye.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = eye.AddComponent<Camera>();
            Camera.OrthographicSize = 5f;
            // Kept, so that loading "level" below and "other" later leaves the camera standing.
            GameObject.DontDestroyOnLoad(eye);
            host.SceneManager.Register("level", _ => Build());
            host.SceneManager.Register("other", _ =>
            {
                Block("other 1", new Vector3(1f, 1f, 0f));
                Block("other 2", new Vector3(-1f, 1f, 0f));
            });
            host.SceneManager.LoadScene("level");
        }

        public Camera Camera { get; }

        public GameObject Nest => _nest;

        public ShapeRenderer Spinner => _spinner;

        public ShapeRenderer Hidden => _hidden;

        public int FramesAfter { get; private set; } = 1;

        public void Make(string change)
        {
            switch (change)
            {
                case "moved into view":
                    _mover.Transform.Position = new Vector3(2.5f, 2.5f, 0f);
                    break;
                case "moved out of view":
                    _nest.Transform.Position = new Vector3(40f, 0f, 0f);
                    break;
                case "parent moved":
                    _board.Transform.Position += new Vector3(-7f, -3f, 0f);
                    break;
                case "grandparent turned":
                    // The nest's children stand a unit from it: a quarter turn of the board swings the nest away.
                    _board.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                    break;
                case "rotated":
                    // Tall and thin beside the view: turned, its circle reaches in.
                    _spinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
                    break;
                case "scaled":
                    // A unit block scaled by 30 about x = 12 spans -3 to 27 and so enters the
                    // view.
                    _mover.Transform.LocalScale = new Vector3(30f, 30f, 1f);
                    break;
                case "scale tweened":
                    Engine.Tweening.Tween.Scale(_mover.Transform, new Vector3(30f, 30f, 1f), 0.2f);
                    // The tween's 0.2 s are 12 steps at sixty a second, so 20 see it to its end.
                    FramesAfter = 20;
                    break;
                case "size grown":
                    _grower.Size = new Vector2(20f, 20f);
                    break;
                case "disabled":
                    // Children were added a column at a time, so child 5 is block 0,5, at world
                    // (-4, 1) and in view.
                    _board.Transform.GetChild(5).GetComponent<ShapeRenderer>()!.Enabled = false;
                    break;
                case "enabled":
                    _hidden.Enabled = true;
                    break;
                case "object deactivated":
                    _nest.SetActive(false);
                    break;
                case "object reactivated":
                    // Switching the nest off and on again would only bring back the first picture,
                    // and the test demands a different one; making it the first sibling changes
                    // the draw order. The step between lets a frame run while it is off.
                    _nest.SetActive(false);
                    _host.Step();
                    _nest.SetActive(true);
                    _nest.Transform.SetAsFirstSibling();
                    break;
                case "destroyed":
                    GameObject.Destroy(_nest);
                    break;
                case "renderer destroyed":
                    GameObject.Destroy(_nest.GetComponent<ShapeRenderer>());
                    break;
                case "created":
                    Block("new", new Vector3(0.5f, -0.5f, 0f), _nest.Transform);
                    break;
                case "reparented where it stands":
                    // SetParent keeps the world place here, so just the tree order changes: away
                    // is a later root, and the block is drawn after the board's.
                    _board.Transform.GetChild(3).SetParent(_away.Transform);
                    break;
                case "reparented under a moved parent":
                    // Keeps the local position (0.5, 0.5) instead, so the nest jumps to (30.5,
                    // 30.5), out of view.
                    _nest.Transform.SetParent(_away.Transform, worldPositionStays: false);
                    break;
                case "put first among its siblings":
                    // Child 34 is block 1,4, in view at (-3, 0); the move changes its draw order
                    // and not its place.
                    _board.Transform.GetChild(34).SetAsFirstSibling();
                    break;
                case "root put last":
                    _first.Transform.SetAsLastSibling();
                    break;
                case "kept across loads":
                    // The nest's root, the board, goes ahead of the first root drawn.
                    GameObject.DontDestroyOnLoad(_nest);
                    break;
                case "scene unloaded":
                    _host.SceneManager.LoadScene("other");
                    break;
                case "camera moved":
                    Camera.Transform.Position = new Vector3(12f, 9f, -10f);
                    break;
                case "camera zoomed out":
                    Camera.OrthographicSize = 12f;
                    break;
                case "camera lost":
                    // Ordered comparisons with NaN come out false, so a bounds test can go either
                    // way by how it is written; the index and the walk must still agree.
                    Camera.Transform.Position = new Vector3(float.NaN, 0f, -10f);
                    break;
                default:
                    throw new ArgumentException($"No change called {change}", nameof(change));
            }
        }

        private void Build()
        {
            // Creation order is tree order here, and so draw order among equals: the cases that
            // move siblings or roots rely on first being made before the board and away after it.
            _first = Block("first", new Vector3(4.5f, 4.5f, 0f)).GameObject;
            _board = new GameObject("board");
            _board.Transform.Position = new Vector3(-4f, -4f, 0f);
            for (var x = 0; x < 30; x++)
            {
                for (var y = 0; y < 30; y++)
                {
                    Block($"{x},{y}", new Vector3(x, y, 0f), _board.Transform).Size = new Vector3(0.9f, 0.9f, 1f);
                }
            }

            // Added after the 900 blocks, as the last child of the board, at world (-3.5, -3.5);
            // its children stand one unit off it.
            _nest = Block("nest", new Vector3(0.5f, 0.5f, 0f), _board.Transform).GameObject;
            Block("nest child", new Vector3(1f, 0f, 0f), _nest.Transform);
            Block("nest child 2", new Vector3(0f, 1f, 0f), _nest.Transform);
            // mover, spinner and grower start outside the view, and hidden inside it but disabled,
            // so that changing them brings something new into the picture.
            _mover = Block("mover", new Vector3(12f, 0f, 0f));
            _spinner = Block("spinner", new Vector3(7f, 0f, 0f));
            _spinner.Size = new Vector3(0.2f, 12f, 1f);
            var grower = new GameObject("grower");
            grower.Transform.Position = new Vector3(-8f, 0f, 0f);
            _grower = grower.AddComponent<SpriteRenderer>();
            _grower.Sprite = new Sprite("square", VectorShape.RoundedRectangle, 0.1f);
            _hidden = Block("hidden", new Vector3(1.5f, 1.5f, 0f));
            _hidden.Enabled = false;
            _away = new GameObject("away");
            _away.Transform.Position = new Vector3(30f, 30f, 0f);
            var label = new GameObject("label").AddComponent<WorldText>();
            label.Text = "hello";
            label.Transform.Position = new Vector3(50f, 0f, 0f);
        }
    }

    /// <summary>Random changes of every kind a renderer can see, made between frames.</summary>
    private sealed class Chaos
    {
        private readonly RandomSource _random;
        private readonly List<GameObject> _objects = new();

        public Chaos(RandomSource random) => _random = random;

        public void Populate(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Create();
            }
        }

        public void Act(int times)
        {
            // Also clears objects lost to a scene load since the last call.
            _objects.RemoveAll(o => o.IsDestroyed);
            for (var i = 0; i < times; i++)
            {
                ActOnce();
            }
        }

        /// <summary>
        /// The upper end of an int Range is exclusive, so the index fits; an empty list gives null
        /// without using up a draw.
        /// </summary>
        private GameObject? Any() => _objects.Count == 0 ? null : _objects[_random.Range(0, _objects.Count)];

        private Vector3 Somewhere() => new(_random.Range(-10f, 10f), _random.Range(-10f, 10f), _random.Range(-1f, 1f));

        private void Create()
        {
            // Names follow the length of the list, so they can repeat: with o0 to o4 and one of
            // them removed, the next is o4 again.
            var go = new GameObject($"o{_objects.Count}");
            _objects.Add(go);
            // The new object is already listed, so the pick may be that object itself and is then
            // turned down as parent, as is a destroyed one. Otherwise two in three get a parent.
            if (Any() is { IsDestroyed: false } parent && parent != go && _random.Range(0, 3) > 0)
            {
                go.Transform.SetParent(parent.Transform, false);
                // At a fifth of the range, a child lies within 2 of the parent's own units on x
                // and y.
                go.Transform.LocalPosition = Somewhere() * 0.2f;
            }
            else
            {
                go.Transform.Position = Somewhere();
            }

            switch (_random.Range(0, 6))
            {
                case 0:
                    go.AddComponent<WorldText>().Text = go.Name;
                    break;
                case 1:
                    var sprite = go.AddComponent<SpriteRenderer>();
                    sprite.Sprite = _random.Range(0, 4) == 0 ? null : new Sprite("s", VectorShape.Circle, 0f);
                    sprite.Size = new Vector2(_random.Range(0.2f, 3f), _random.Range(0.2f, 3f));
                    break;
                case 2:
                    var burst = go.AddComponent<ParticleBurst>();
                    burst.Count = 4;
                    burst.PlayOnEnable = true;
                    break;
                default:
                    var shape = go.AddComponent<ShapeRenderer>();
                    shape.Size = new Vector3(_random.Range(0.2f, 2f), _random.Range(0.2f, 2f), 1f);
                    shape.SortOrder = _random.Range(0, 3);
                    if (_random.Range(0, 2) == 0)
                    {
                        go.AddComponent<ShapeRenderer>().SortOrder = 1;
                    }

                    break;
            }
        }

        private void ActOnce()
        {
            var go = Any();
            // An earlier act of the same batch may have destroyed the pick, as Act clears the list
            // only between batches; a new object takes its turn then.
            if (go is null || go.IsDestroyed)
            {
                Create();
                return;
            }

            switch (_random.Range(0, 14))
            {
                case 0:
                    Create();
                    break;
                case 1:
                    go.Transform.Position = Somewhere();
                    break;
                case 2:
                    go.Transform.LocalEulerAngles = new Vector3(0f, 0f, _random.Range(0f, 360f));
                    break;
                case 3:
                    go.Transform.LocalScale = new Vector3(_random.Range(0.2f, 4f), _random.Range(0.2f, 4f), 1f);
                    break;
                case 4:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 5:
                    // Asking by the base type finds one renderer; on an object with two shapes the
                    // other keeps its state.
                    if (go.GetComponent<Renderer>() is { } r)
                    {
                        r.Enabled = !r.Enabled;
                    }

                    break;
                case 6:
                    // The second pick is not checked here: it may be the same object or a
                    // destroyed one.
                    TreeMoves.Reparent(_random, go, Any());
                    break;
                case 7:
                    go.Transform.SetSiblingIndex(_random.Range(0, 4));
                    break;
                case 8:
                    go.Transform.SetAsLastSibling();
                    break;
                case 9:
                    // One in 14 times one in 3: about one act in 42 destroys an object here,
                    // against one in 14 that creates one.
                    if (_random.Range(0, 3) == 0)
                    {
                        GameObject.Destroy(go);
                    }

                    break;
                case 10:
                    if (go.GetComponent<Renderer>() is { } doomed && _random.Range(0, 3) == 0)
                    {
                        GameObject.Destroy(doomed);
                    }

                    break;
                case 11:
                    if (_random.Range(0, 6) == 0)
                    {
                        GameObject.DontDestroyOnLoad(go);
                    }

                    break;
                case 12:
                    if (go.GetComponent<SpriteRenderer>() is { } sized)
                    {
                        sized.Size = new Vector2(_random.Range(0.1f, 8f), _random.Range(0.1f, 8f));
                    }
                    else if (go.GetComponent<ShapeRenderer>() is { } shaped)
                    {
                        // Up to 40 wide, against a view of at most 18 × 12, so a shape centred
                        // well outside can still reach in.
                        shaped.Size = new Vector3(_random.Range(0.1f, 40f), _random.Range(0.1f, 8f), 1f);
                    }

                    break;
                default:
                    go.Transform.Translate(new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), 0f));
                    break;
            }
        }
    }
}
