using Engine.Scenes;

namespace Engine.Pooling;

/// <summary>Marks an object made by an <see cref="ObjectPool"/>: it knows its pool and whether it is out (spawned).</summary>
public sealed class PooledObject : Component
{
    /// <summary>The pool the object returns to.</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>True between a spawn and the next despawn.</summary>
    public bool IsSpawned { get; internal set; }

    /// <summary>Returns the object to its pool (deactivated); false when it has no pool or is already back.</summary>
    public bool Despawn() => Pool is not null && IsSpawned && Pool.Despawn(GameObject);
}
