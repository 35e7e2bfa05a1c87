namespace Engine.Scenes;

/// <summary>A loaded scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The build index the scene was registered with; −1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Built by an asynchronous load but not activated yet: its objects get no hooks and no frames.</summary>
    internal bool IsStaged { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject gameObject)
    {
        if (!_roots.Contains(gameObject))
        {
            _roots.Add(gameObject);
        }
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal void MoveRootToEnd(GameObject gameObject)
    {
        if (_roots.Remove(gameObject))
        {
            _roots.Add(gameObject);
        }
    }

    internal int IndexOfRoot(GameObject gameObject) => _roots.IndexOf(gameObject);

    public override string ToString() => Name;
}
