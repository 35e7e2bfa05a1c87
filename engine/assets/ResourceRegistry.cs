namespace Engine.Assets;

/// <summary>Assets registered by path ("Tiles/Tile1", "GameSettings"); loaded one by path or all under a folder.</summary>
public sealed class ResourceRegistry
{
    private readonly SortedDictionary<string, object> _byPath = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the asset at a path; a data asset without a name takes the path's last part.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        path = Normalize(path);
        if (asset is DataAsset data && string.IsNullOrEmpty(data.Name))
        {
            data.Name = path[(path.LastIndexOf('/') + 1)..];
        }

        _byPath[path] = asset;
    }

    /// <summary>The asset at exactly that path if it is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string path)
        where T : class =>
        _byPath.TryGetValue(Normalize(path), out var asset) ? asset as T : null;

    /// <summary>Every <typeparamref name="T"/> under the folder (and its sub-folders), in ordinal path order.</summary>
    public List<T> LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var results = new List<T>();
        foreach (var (path, asset) in _byPath)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && asset is T t)
            {
                results.Add(t);
            }
        }

        return results;
    }

    public bool Contains(string path) => _byPath.ContainsKey(Normalize(path));

    public void Clear() => _byPath.Clear();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
