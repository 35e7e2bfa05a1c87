using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Pooling;

/// <summary>
/// Reuses objects built from one template. Idle objects wait, deactivated, under the pool's root; a spawn takes one
/// back and builds a new one only when none is idle. The pool lives as long as its root: pass
/// <c>dontDestroyOnLoad</c> (or a root kept across loads) for pooled objects to survive scene loads.
/// </summary>
public sealed class ObjectPool
{
    private readonly Stack<GameObject> _idle;
    private readonly bool _dontDestroyOnLoad;
    private GameObject _root;

    /// <summary>
    /// Builds the pool and <paramref name="warmUpCount"/> idle objects at once. Idle objects wait under
    /// <paramref name="root"/>, or under a root the pool makes when none is given.
    /// </summary>
    public ObjectPool(Template template, int warmUpCount = 0, GameObject? root = null, bool dontDestroyOnLoad = false)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        _idle = new Stack<GameObject>(Math.Max(4, warmUpCount));
        _dontDestroyOnLoad = dontDestroyOnLoad;
        _root = root ?? MakeRoot();
        if (dontDestroyOnLoad)
        {
            GameObject.DontDestroyOnLoad(_root);
        }

        WarmUp(warmUpCount);
    }

    public Template Template { get; }

    /// <summary>The object idle pooled objects wait under.</summary>
    public GameObject Root => _root;

    /// <summary>Objects waiting to be spawned.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Objects this pool has built from its template so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Builds idle objects until <paramref name="count"/> more are waiting.</summary>
    public void WarmUp(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var go = Create(EnsureRoot().Transform, null, null);
            Park(go);
            _idle.Push(go);
        }
    }

    /// <summary>
    /// Takes an idle object (building one only when none waits), places it at <paramref name="position"/> and
    /// <paramref name="rotation"/> under <paramref name="parent"/> (the pool's root when null) and activates it,
    /// so its enable hooks see it in place.
    /// </summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var under = parent ?? EnsureRoot().Transform;
        var go = TakeIdle();
        if (go is null)
        {
            go = Create(under, position, rotation);
        }
        else
        {
            var t = go.Transform;
            if (t.Parent != under)
            {
                t.SetParent(under, worldPositionStays: false);
            }

            t.Position = position;
            t.Rotation = rotation;
            go.SetActive(true);
        }

        go.GetComponent<PooledObject>()!.IsSpawned = true;
        return go;
    }

    /// <summary>Spawns as <see cref="Spawn"/> does and returns the root's <typeparamref name="T"/>.</summary>
    public T Spawn<T>(Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        Spawn(position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Pool of {Template.Name} has no {typeof(T).Name} on its root");

    /// <summary>
    /// Deactivates a spawned object and returns it to the pool. An object from elsewhere is left alone with a warning;
    /// despawning an object already back does nothing. Returns whether the object is (now) idle in this pool.
    /// </summary>
    public bool Despawn(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var pooled = gameObject.GetComponent<PooledObject>();
        if (pooled is null || pooled.Pool != this)
        {
            Log.Warning($"{gameObject.Name} was not spawned by the pool of {Template.Name}; it is left alone", gameObject);
            return false;
        }

        if (!pooled.IsSpawned)
        {
            return true;
        }

        if (!gameObject.IsLive)
        {
            pooled.IsSpawned = false;
            return false;
        }

        pooled.IsSpawned = false;
        Park(gameObject);
        _idle.Push(gameObject);
        return true;
    }

    private GameObject? TakeIdle()
    {
        while (_idle.Count > 0)
        {
            var go = _idle.Pop();
            // Idle objects die with their root on a scene load, or when game code destroys them.
            if (go.IsLive)
            {
                return go;
            }
        }

        return null;
    }

    private GameObject Create(Transform parent, Vector3? position, Quaternion? rotation)
    {
        var go = position is { } p && rotation is { } r ? Template.Instantiate(p, r, parent) : Template.Instantiate(parent);
        CreatedCount++;
        var pooled = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
        pooled.Pool = this;
        return go;
    }

    private void Park(GameObject go)
    {
        go.SetActive(false);
        var root = EnsureRoot().Transform;
        if (go.Transform.Parent != root)
        {
            go.Transform.SetParent(root, worldPositionStays: false);
        }
    }

    private GameObject EnsureRoot()
    {
        if (!_root.IsLive)
        {
            _root = MakeRoot();
            if (_dontDestroyOnLoad)
            {
                GameObject.DontDestroyOnLoad(_root);
            }
        }

        return _root;
    }

    private GameObject MakeRoot() => new($"Pool of {Template.Name}");
}
