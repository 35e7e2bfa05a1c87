using Engine.Collision;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, an active switch, a <see cref="Transform"/> and components.
/// A new object becomes a root of the scene being built or the active scene of the current host.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an object whose transform is of a special kind (a UI rectangle, for instance).</summary>
    public GameObject(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Name = name;
        Host = EngineHost.Require();
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        ActiveInHierarchy = true;
        Scene = Host.SceneManager.SceneForNewObjects;
        Scene.AddRoot(this);
        Host.Lifecycle.OnObjectCreated(this);
    }

    public string Name { get; set; }

    /// <summary>A designer label ("Player", "Obstacle", "Goal", "Tile", ...); "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31; queries filter on it with a <c>LayerMask</c>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    internal EngineHost Host { get; }

    /// <summary>False at once after <see cref="Destroy(GameObject)"/>; the removal itself happens at the end of the frame.</summary>
    public bool IsLive { get; internal set; } = true;

    /// <summary>True once the destroy hooks have run and the object has left its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>Switches the object on or off; enable and disable hooks of the subtree follow at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Host.Lifecycle.RefreshHierarchy(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component; on an active, already created object its creation and enable hooks run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (it must not belong to another object).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.HasObject)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to an object");
        }

        component.Attach(this);
        _components.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsLive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && c.IsLive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its subtree: not alive at once, hooks and removal at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || !gameObject.IsLive)
        {
            return;
        }

        gameObject.Host.Lifecycle.QueueDestroy(gameObject);
    }

    /// <summary>Destroys one component: not alive at once, its hooks run at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || !component.IsLive)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed without its object");
        }

        component.GameObject.Host.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var root = gameObject.Transform.Root.GameObject;
        root.MoveToScene(root.Host.SceneManager.PersistentScene);
    }

    /// <summary>The first live, active object with that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => EngineHost.Require().SceneManager.FindObject(name);

    /// <summary>The first live component of that type on an active object of the loaded scenes, or null.</summary>
    public static T? FindFirstObjectOfType<T>()
        where T : class => EngineHost.Require().SceneManager.FindFirstComponent<T>();

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
        {
            return;
        }

        if (Transform.Parent is null)
        {
            var updates = Host.Lifecycle.Updates;
            var wasReachable = updates.IsReachable(this);
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
            SetSceneRecursive(scene);
            updates.SubtreeMoved(this, wasReachable);
            return;
        }

        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
