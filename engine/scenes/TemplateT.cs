using System.Numerics;

namespace Engine.Scenes;

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>; creating returns that component.</summary>
public sealed class Template<T> : Template
    where T : Component
{
    public Template(string name, Func<GameObject> build)
        : base(name, build)
    {
    }

    /// <summary>A template whose builder returns the root component itself.</summary>
    public Template(string name, Func<T> build)
        : base(name, () => (build ?? throw new ArgumentNullException(nameof(build)))().GameObject)
    {
    }

    public new T Instantiate(Transform? parent = null) => Root(base.Instantiate(parent));

    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Root(base.Instantiate(position, rotation, parent));

    private T Root(GameObject go) => go.GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root");
}
