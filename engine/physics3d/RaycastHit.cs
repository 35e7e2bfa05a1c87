using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics3D;

/// <summary>
/// Where a 3D ray met a collider: the collider, the world point, the surface normal and the distance along the
/// ray. A ray that starts inside a collider reports it at distance 0 with the normal pointing back along the ray.
/// </summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;
}
