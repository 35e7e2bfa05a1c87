using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// The scenes of one host: builders registered by name and build index, the active scene, the persistent
/// scene of objects kept across loads, synchronous and asynchronous loads and the scene-loaded event.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _registered = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _buildTarget;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    /// <summary>Raised after a load has replaced the scene and every hook of the new scene's creation has run.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public int SceneCount => _registered.Count;

    internal Scene SceneForNewObjects => _buildTarget ?? ActiveScene;

    /// <summary>Registers a scene builder; its build index is its place in registration order.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var existing = IndexOf(name);
        if (existing >= 0)
        {
            _registered[existing] = (name, build);
            return existing;
        }

        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public bool IsRegistered(string name) => IndexOf(name) >= 0;

    public string GetSceneName(int buildIndex) => _registered[buildIndex].Name;

    private int IndexOf(string name)
    {
        for (var i = 0; i < _registered.Count; i++)
        {
            if (_registered[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Loads a scene at once: the old scene is torn down (disable and destroy hooks), the new one built and woken.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"No scene named '{name}' is registered");
            return;
        }

        LoadScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            Log.Error($"No scene with build index {buildIndex} is registered");
            return;
        }

        var scene = Build(buildIndex, staged: false);
        Activate(scene);
    }

    /// <summary>Starts an asynchronous load: the scene is built in the next frame and activated in the one after.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (IndexOf(name) < 0)
        {
            Log.Error($"No scene named '{name}' is registered");
            return op;
        }

        _pending.Add(op);
        return op;
    }

    /// <summary>Frame step: builds or activates pending asynchronous loads.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var op = _pending[0];
        if (op.Staged is null)
        {
            op.Staged = Build(IndexOf(op.SceneName), staged: true);
            op.Progress = 0.9f;
            return;
        }

        _pending.RemoveAt(0);
        op.Staged.IsStaged = false;
        Activate(op.Staged);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private Scene Build(int index, bool staged)
    {
        var (name, build) = _registered[index];
        var scene = new Scene(name, index) { IsStaged = staged };
        var previous = _buildTarget;
        _buildTarget = scene;
        _host.Lifecycle.BeginBuild();
        try
        {
            build(scene);
        }
        finally
        {
            _buildTarget = previous;
            _host.Lifecycle.EndBuild(scene.RootObjects, activateNow: false);
        }

        return scene;
    }

    private void Activate(Scene scene)
    {
        _host.Lifecycle.Updates.SceneChanged();
        Unload(ActiveScene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            _host.Lifecycle.ActivateTree(root);
        }

        _host.Lifecycle.WakeDeferred();
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    private void Unload(Scene scene)
    {
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            _host.Lifecycle.DestroyNow(root);
        }

        scene.RootList.Clear();
        scene.IsLoaded = false;
    }

    /// <summary>
    /// Appends the live, enabled, started components of the loaded scenes in tree order (persistent scene first),
    /// walking every object; with <paramref name="updatersOnly"/> only those whose type overrides Update.
    /// </summary>
    internal void CollectUpdatable(List<Component> into, bool updatersOnly)
    {
        var roots = PersistentScene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Lifecycle.CollectUpdatable(roots[i], into, updatersOnly);
        }

        roots = ActiveScene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Lifecycle.CollectUpdatable(roots[i], into, updatersOnly);
        }
    }

    /// <summary>Every loaded root object, persistent scene first.</summary>
    public IEnumerable<GameObject> LoadedRoots()
    {
        foreach (var r in PersistentScene.RootList.ToArray())
        {
            yield return r;
        }

        foreach (var r in ActiveScene.RootList.ToArray())
        {
            yield return r;
        }
    }

    // The searches change nothing, so they walk the root lists themselves: a search every frame allocates nothing.
    internal GameObject? FindObject(string name) => FindObject(PersistentScene.RootList, name) ?? FindObject(ActiveScene.RootList, name);

    private static GameObject? FindObject(List<GameObject> roots, string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindIn(roots[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindIn(go.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal T? FindFirstComponent<T>()
        where T : class => FindFirstComponent<T>(PersistentScene.RootList) ?? FindFirstComponent<T>(ActiveScene.RootList);

    private static T? FindFirstComponent<T>(List<GameObject> roots)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
