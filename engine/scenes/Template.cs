using System.Numerics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// Designer-made object tree, created at run time. Creating builds the whole tree, parents it, places it,
/// and only then runs the creation and enable hooks of its components, in tree order.
/// </summary>
public class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Creates the tree under <paramref name="parent"/> (a scene root when null), keeping its local placement.</summary>
    public GameObject Instantiate(Transform? parent = null) => Create(parent, null, null);

    /// <summary>Creates the tree at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Create(parent, position, rotation);

    private GameObject Create(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var host = EngineHost.Require();
        host.Lifecycle.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        catch
        {
            host.Lifecycle.EndBuild(Array.Empty<GameObject>(), activateNow: false);
            throw;
        }

        host.Lifecycle.EndBuild(new[] { root }, activateNow: !root.Scene.IsStaged);
        return root;
    }

    public override string ToString() => Name;
}
