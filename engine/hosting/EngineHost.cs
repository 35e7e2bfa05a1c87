using Engine.Assets;
using Engine.Random;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Hosting;

/// <summary>
/// One running engine: clock, scenes, routines, resources, random source and the frame systems. The most
/// recently created or stepped host is <see cref="Current"/> (a host set <see cref="EngineOptions.Aside"/> only on
/// its own thread); components reach the engine through it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Component> _updateList = new(1024);
    private static int _singletonKinds;

    // Set only on the thread of a host that runs aside; every other thread reaches the shared one.
    [ThreadStatic]
    private static EngineHost? _aside;
    private static EngineHost? _shared;
    private object?[] _singletons = new object?[16];

    public EngineHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Lifecycle.CatchExceptions = Options.CatchHookExceptions;
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        Random = new RandomSource(Options.Seed);
        Resources = new ResourceRegistry();
        Lifecycle = new Lifecycle();
        MakeCurrent();
        SceneManager = new SceneManager(this);
        Lifecycle.Updates = new UpdateRegistry(SceneManager);
    }

    /// <summary>The host components talk to: on this thread, the most recent one made or stepped.</summary>
    public static EngineHost? Current => _aside ?? _shared;

    /// <summary>The current host, or a clear error when there is none.</summary>
    public static EngineHost Require() => Current ?? throw new InvalidOperationException("No engine host is running");

    public EngineOptions Options { get; }

    public GameClock Clock { get; }

    public SceneManager SceneManager { get; }

    public RoutineRunner Routines { get; }

    public ResourceRegistry Resources { get; }

    public RandomSource Random { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Raised after every frame, once everything in it has settled.</summary>
    public event Action<EngineHost>? FrameEnded;

    /// <summary>
    /// The service of type <typeparamref name="T"/>, created on first use. A service that is an
    /// <see cref="IFrameSystem"/> is stepped every frame from then on.
    /// </summary>
    public T Get<T>()
        where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var created = new T();
        Set(created);
        return created;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one exists, without creating it.</summary>
    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Installs (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem)
        {
            _systems.Remove(oldSystem);
        }

        _services[typeof(T)] = service;
        if (service is IFrameSystem system && !_systems.Contains(system))
        {
            var index = _systems.Count;
            while (index > 0 && (_systems[index - 1].Phase > system.Phase || (_systems[index - 1].Phase == system.Phase && _systems[index - 1].Order > system.Order)))
            {
                index--;
            }

            _systems.Insert(index, system);
        }
    }

    /// <summary>
    /// Null when the list of components the update step visits is the one a walk of every loaded tree finds,
    /// otherwise where the two first differ. For tests: it walks every object.
    /// </summary>
    public string? CompareUpdateListWithTreeWalk() => Lifecycle.Updates.CompareWithTreeWalk();

    /// <summary>
    /// The one object of its kind that this host's scenes keep (a manager that is reached from everywhere), or null
    /// while none has said it is the one.
    /// </summary>
    public T? GetSingleton<T>()
        where T : class
    {
        var slot = SingletonSlot<T>.Index;
        return slot < _singletons.Length ? (T?)_singletons[slot] : null;
    }

    /// <summary>Makes <paramref name="value"/> this host's one object of its kind (null: none).</summary>
    public void SetSingleton<T>(T? value)
        where T : class
    {
        var slot = SingletonSlot<T>.Index;
        if (slot >= _singletons.Length)
        {
            Array.Resize(ref _singletons, Math.Max(slot + 1, _singletons.Length * 2));
        }

        _singletons[slot] = value;
    }

    /// <summary>Runs one frame with the fixed step.</summary>
    public void Step() => Step(Options.FixedStep);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds (clamped to the maximum step).</summary>
    public void Step(float deltaSeconds)
    {
        MakeCurrent();
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, Options.MaxStep) : Options.FixedStep;
        Clock.Advance(dt);

        RunSystems(FramePhase.Input);
        SceneManager.ProcessPending();
        Lifecycle.RunStarts();
        RunUpdates();
        Routines.Tick();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Physics);
        Lifecycle.ProcessDestroys();
        RunSystems(FramePhase.EndOfFrame);
        FrameEnded?.Invoke(this);
        if (Options.VerifyRenderIndex)
        {
            Rendering.RenderList.Verify(this);
        }
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps fixed frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / Options.FixedStep) - 1e-4);
        StepFrames(frames);
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Phase == phase)
            {
                _systems[i].Tick(this);
            }
        }
    }

    private void RunUpdates()
    {
        // The list as it stands when the step begins: a component enabled by an update waits for the next frame.
        var registry = Lifecycle.Updates;
        registry.Prepare();
        if (Options.VerifyUpdateList && registry.CompareWithTreeWalk() is { } difference)
        {
            throw new InvalidOperationException(difference);
        }

        _updateList.Clear();
        _updateList.AddRange(registry.Members);
        for (var i = 0; i < _updateList.Count; i++)
        {
            var c = _updateList[i];
            if (!c.IsEnabledNow || !c.IsLive || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!Lifecycle.CatchExceptions)
            {
                c.InvokeUpdate();
                continue;
            }

            try
            {
                c.InvokeUpdate();
            }
#pragma warning disable CA1031 // the frame loop survives a faulty component
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Diagnostics.Log.Error($"Update of {c} failed: {ex}");
            }
        }

        _updateList.Clear();
    }

    /// <summary>Tells every live, enabled component that the application gained or lost focus.</summary>
    public void SendFocus(bool hasFocus) => Broadcast(c => c.InvokeFocus(hasFocus));

    /// <summary>Tells every live, enabled component that the application was paused (sent to the background) or resumed.</summary>
    public void SendPause(bool paused) => Broadcast(c => c.InvokePause(paused));

    /// <summary>Tells every live, enabled component that the application quits.</summary>
    public void SendQuit() => Broadcast(c => c.InvokeQuit());

    private void Broadcast(Action<Component> hook)
    {
        var list = new List<Component>();
        foreach (var root in SceneManager.LoadedRoots())
        {
            Lifecycle.CollectEnabled(root, list, startedOnly: false);
        }

        foreach (var c in list)
        {
            if (c.IsEnabledNow && c.IsLive)
            {
                Lifecycle.Guard(c, hook, "Application hook");
            }
        }
    }

    /// <summary>Ends the host: its objects stop being alive, so singletons left behind by it never pass for live ones.</summary>
    public void Dispose()
    {
        foreach (var root in SceneManager.LoadedRoots())
        {
            Lifecycle.MarkDead(root);
        }

        foreach (var service in _services.Values)
        {
            if (service is IDisposable d && service != (object)this)
            {
                d.Dispose();
            }
        }

        _services.Clear();
        _systems.Clear();
        if (_aside == this)
        {
            _aside = null;
        }

        if (_shared == this)
        {
            _shared = null;
        }
    }

    private void MakeCurrent()
    {
        if (Options.Aside)
        {
            _aside = this;
        }
        else
        {
            _shared = this;
        }
    }

    // Each kind of singleton gets its own slot in every host, numbered the first time the kind is used.
    private static class SingletonSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _singletonKinds) - 1;
    }
}
