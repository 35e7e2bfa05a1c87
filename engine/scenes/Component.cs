using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Time;

namespace Engine.Scenes;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The engine calls the hooks in the order
/// described in engine/README.md; a component only overrides what it needs.
/// </summary>
[DynamicallyAccessedMembers(UpdateRegistry.Methods)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    private UpdateKind _updateKind;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public LifecycleState State { get; internal set; } = LifecycleState.Created;

    /// <summary>Whether the enable hook has run and the disable hook has not run since.</summary>
    public bool IsEnabledNow { get; internal set; }

    /// <summary>True until the component or its object is destroyed (at once, not at the end of the frame).</summary>
    public bool IsLive => _gameObject is not null && State != LifecycleState.Destroyed && !DestroyPending && _gameObject.IsLive;

    internal bool DestroyPending { get; set; }
    internal bool StartQueued { get; set; }
    internal List<Routine>? RoutineList { get; set; }

    /// <summary>On the host's list of components the update step visits.</summary>
    internal bool InUpdateList { get; set; }

    /// <summary>Waiting for the update list to look at it again (it may have joined or moved in the tree).</summary>
    internal bool UpdatePending { get; set; }

    /// <summary>Whether the component's type overrides <see cref="Update"/>; worked out once per type.</summary>
    internal bool HasUpdate
    {
        get
        {
            if (_updateKind == UpdateKind.Unknown)
            {
                _updateKind = UpdateRegistry.OverridesUpdate(GetType()) ? UpdateKind.Overrides : UpdateKind.None;
            }

            return _updateKind == UpdateKind.Overrides;
        }
    }

    /// <summary>
    /// Switches the component on or off. Turning it off runs its disable hook (when it was enabled) and keeps
    /// its timed routines running, as only deactivating the object stops them.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Host.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && IsLive;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>Told by the engine right after <see cref="IsEnabledNow"/> changed, before the enable or disable hook.</summary>
    internal virtual void EnabledNowChanged()
    {
    }

    internal bool HasObject => _gameObject is not null;

    /// <summary>Creation hook: runs once, when the object is first active after the component was added.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled while its object is active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the first frame after the component was first enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while the component is enabled and its object active, in tree order.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs each time the component stops being enabled (disabled, object deactivated or destroyed).</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed (at the end of the frame of the destroy).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs once when a trigger contact with <paramref name="other"/> begins (3D physics).</summary>
    protected virtual void OnTriggerEnter(GameObject other)
    {
    }

    /// <summary>Application gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is quitting.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // The engine calls the hooks through these, so that overrides stay plain protected in every assembly.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeTriggerEnter(GameObject other) => OnTriggerEnter(other);

    internal void InvokeFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs at once; it then waits as it yields:
    /// null for one frame, <see cref="WaitForSeconds"/> for scaled seconds, another enumerator to run it nested,
    /// or a <see cref="Routine"/> to wait for it. It ends when the object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameObject.Host.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component; its remaining steps never run.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (RoutineList is null)
        {
            return;
        }

        for (var i = RoutineList.Count - 1; i >= 0; i--)
        {
            RoutineList[i].Stop();
        }

        RoutineList.Clear();
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = true)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";

    private enum UpdateKind : byte
    {
        Unknown,
        None,
        Overrides,
    }
}
