using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics2D;

/// <summary>
/// The answer of a 2D ray cast: the collider hit (null when nothing was), the world point and distance along
/// the ray, and the normal of the face entered. A ray that starts inside a collider reports it at distance 0
/// with the normal pointing back along the ray (zero for a point test).
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance, Vector2 Normal)
{
    /// <summary>Whether the ray hit anything.</summary>
    public bool HasHit => Collider is not null;

    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.HasHit;

    public bool ToBoolean() => HasHit;
}
