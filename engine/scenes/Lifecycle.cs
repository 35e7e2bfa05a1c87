using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Runs the component hooks: creation, enable, start, disable and destroy, deferring them while a tree is
/// being built so that a template's or scene's hooks run only once the whole tree exists.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<GameObject> _deferred = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _pendingObjects = new();
    private readonly List<Component> _pendingComponents = new();
    private readonly Stack<List<GameObject>> _scratch = new();
    private int _buildDepth;

    /// <summary>Whether a throwing hook is logged and skipped (the game) or left to propagate (tests).</summary>
    public static bool CatchExceptions { get; set; } = true;

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>What the update step visits; the hooks below keep it current.</summary>
    public UpdateRegistry Updates { get; set; } = null!;

    private bool IsDeferred(GameObject go) => _buildDepth > 0 || go.Scene.IsStaged;

    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build; when the outermost build ends, wakes the given roots, then anything else built.</summary>
    public void EndBuild(IReadOnlyList<GameObject> roots, bool activateNow)
    {
        _buildDepth--;
        if (_buildDepth > 0 || !activateNow)
        {
            return;
        }

        for (var i = 0; i < roots.Count; i++)
        {
            ActivateTree(roots[i]);
        }

        WakeDeferred();
    }

    /// <summary>Wakes every object created while building that no tree walk reached (stray roots).</summary>
    public void WakeDeferred()
    {
        if (_buildDepth > 0)
        {
            return;
        }

        var list = Rent();
        list.AddRange(_deferred);
        _deferred.Clear();
        foreach (var go in list)
        {
            if (go.IsLive && !go.Scene.IsStaged)
            {
                ActivateObject(go);
            }
        }

        Return(list);
    }

    public void OnObjectCreated(GameObject go)
    {
        if (IsDeferred(go))
        {
            _deferred.Add(go);
        }
    }

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (IsDeferred(go) || !go.ActiveInHierarchy || !go.IsLive)
        {
            return;
        }

        Awaken(c);
        if (c.Enabled && go.ActiveInHierarchy && c.IsLive && !c.IsEnabledNow)
        {
            Enable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the enable or disable hooks that follow.</summary>
    public void RefreshHierarchy(GameObject go)
    {
        var list = Rent();
        CollectTree(go, list);
        var deferred = IsDeferred(go);
        foreach (var obj in list)
        {
            var parent = obj.Transform.Parent;
            var shouldBeActive = obj.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && obj.IsLive;
            if (shouldBeActive == obj.ActiveInHierarchy)
            {
                continue;
            }

            obj.ActiveInHierarchy = shouldBeActive;
            Updates.ActivityChanged(obj);
            if (deferred)
            {
                continue;
            }

            if (shouldBeActive)
            {
                ActivateObject(obj);
            }
            else
            {
                DeactivateObject(obj);
            }
        }

        Return(list);
    }

    public void RefreshEnabled(Component c)
    {
        var go = c.GameObject;
        if (IsDeferred(go))
        {
            return;
        }

        if (c.Enabled && go.ActiveInHierarchy && c.IsLive && !c.IsEnabledNow)
        {
            if (c.State == LifecycleState.Created)
            {
                Awaken(c);
            }

            if (c.Enabled && go.ActiveInHierarchy && c.IsLive && !c.IsEnabledNow)
            {
                Enable(c);
            }
        }
        else if (!c.Enabled && c.IsEnabledNow)
        {
            Disable(c);
        }
    }

    /// <summary>Wakes a freshly built or freshly activated tree: creation then enable hooks, component by component, in tree order.</summary>
    public void ActivateTree(GameObject root)
    {
        var list = Rent();
        CollectTree(root, list);
        foreach (var go in list)
        {
            if (go.IsLive && go.ActiveInHierarchy)
            {
                ActivateObject(go);
            }
        }

        Return(list);
    }

    private void ActivateObject(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!go.ActiveInHierarchy || !go.IsLive)
            {
                return;
            }

            if (c.State == LifecycleState.Created && !c.DestroyPending)
            {
                Awaken(c);
            }

            if (c.Enabled && c.IsLive && go.ActiveInHierarchy && !c.IsEnabledNow)
            {
                Enable(c);
            }
        }
    }

    private void DeactivateObject(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsEnabledNow)
            {
                Disable(c);
            }

            c.StopAllRoutines();
        }
    }

    private static void Awaken(Component c)
    {
        c.State = LifecycleState.Awoken;
        Guard(c, static c => c.InvokeAwake(), "Awake");
    }

    private void Enable(Component c)
    {
        c.IsEnabledNow = true;
        if (c.State == LifecycleState.Awoken && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }

        Updates.Touch(c);
        c.EnabledNowChanged();

        Guard(c, static c => c.InvokeOnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.IsEnabledNow = false;
        Updates.Touch(c);
        c.EnabledNowChanged();
        Guard(c, static c => c.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>Runs the start hook of every component enabled since the last frame, in the order they were enabled.</summary>
    public void RunStarts()
    {
        var count = _startQueue.Count;
        for (var i = 0; i < count && i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.State == LifecycleState.Awoken && c.IsEnabledNow && c.IsLive)
            {
                c.State = LifecycleState.Started;
                Updates.Touch(c);
                Guard(c, static c => c.InvokeStart(), "Start");
            }
        }

        _startQueue.RemoveRange(0, Math.Min(count, _startQueue.Count));
    }

    public void QueueDestroy(GameObject go)
    {
        MarkDead(go);
        Updates.ObjectsDied();
        _pendingObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        c.DestroyPending = true;
        _pendingComponents.Add(c);
    }

    public static void MarkDead(GameObject go)
    {
        go.IsLive = false;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDead(children[i].GameObject);
        }
    }

    /// <summary>Carries out the destroys requested this frame (and any their hooks request in turn).</summary>
    public void ProcessDestroys()
    {
        var guard = 0;
        while ((_pendingObjects.Count > 0 || _pendingComponents.Count > 0) && guard++ < 100)
        {
            if (_pendingComponents.Count > 0)
            {
                var comps = _pendingComponents.ToArray();
                _pendingComponents.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c);
                }
            }

            if (_pendingObjects.Count > 0)
            {
                var objs = _pendingObjects.ToArray();
                _pendingObjects.Clear();
                foreach (var go in objs)
                {
                    DestroyNow(go);
                }
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.State == LifecycleState.Destroyed || !c.HasObject)
        {
            return;
        }

        if (c.IsEnabledNow)
        {
            Disable(c);
        }

        c.StopAllRoutines();
        var wasAwake = c.State != LifecycleState.Created;
        c.State = LifecycleState.Destroyed;
        if (wasAwake)
        {
            Guard(c, static c => c.InvokeOnDestroy(), "OnDestroy");
        }

        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its subtree at once: disable hooks, then destroy hooks, then removal.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        MarkDead(go);
        Updates.ObjectsDied();
        var list = Rent();
        CollectTree(go, list);
        foreach (var obj in list)
        {
            foreach (var c in obj.Components)
            {
                if (c.IsEnabledNow)
                {
                    Disable(c);
                }

                c.StopAllRoutines();
            }
        }

        foreach (var obj in list)
        {
            foreach (var c in obj.Components)
            {
                if (c.State != LifecycleState.Destroyed)
                {
                    var wasAwake = c.State != LifecycleState.Created;
                    c.State = LifecycleState.Destroyed;
                    if (wasAwake)
                    {
                        Guard(c, static c => c.InvokeOnDestroy(), "OnDestroy");
                    }
                }
            }

            obj.ActiveInHierarchy = false;
            obj.IsDestroyed = true;
        }

        go.Transform.Detach();
        Return(list);
    }

    /// <summary>
    /// Appends the live, enabled, started components of the tree below <paramref name="go"/> in tree order; with
    /// <paramref name="updatersOnly"/> only those whose type overrides Update.
    /// </summary>
    public static void CollectUpdatable(GameObject go, List<Component> into, bool updatersOnly) => CollectEnabled(go, into, startedOnly: true, updatersOnly);

    /// <summary>Appends the enabled components of the active tree under <paramref name="go"/>, in tree order; with <paramref name="startedOnly"/> only those whose Start ran.</summary>
    public static void CollectEnabled(GameObject go, List<Component> into, bool startedOnly, bool updatersOnly = false)
    {
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsEnabledNow && (!startedOnly || c.State == LifecycleState.Started) && (!updatersOnly || c.HasUpdate))
            {
                into.Add(c);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectEnabled(children[i].GameObject, into, startedOnly, updatersOnly);
        }
    }

    /// <summary>Appends <paramref name="go"/> and its descendants in pre-order.</summary>
    public static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].GameObject, into);
        }
    }

    private List<GameObject> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<GameObject>(64);

    private void Return(List<GameObject> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    /// <summary>
    /// A hook that throws must not take the frame loop down with it: the error is logged with its object
    /// and the engine carries on with the next hook. The hook takes its component, so a static lambda serves
    /// every call and enabling or disabling an object allocates nothing.
    /// </summary>
    internal static void Guard(Component c, Action<Component> hook, string name)
    {
        if (!CatchExceptions)
        {
            hook(c);
            return;
        }

        try
        {
            hook(c);
        }
#pragma warning disable CA1031 // the frame loop survives a faulty component
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{name} of {c.GetType().Name} on {(c.HasObject ? c.GameObject.Name : "?")} failed: {ex}");
        }
    }
}
