using System.Numerics;
using Engine.Collision;
using Engine.Hosting;

namespace Engine.Physics3D;

/// <summary>
/// 3D queries against the current host's <see cref="PhysicsWorld"/>. Only enabled colliders on active, live
/// objects whose layer is in the mask are found; triggers are skipped unless <c>queryTriggers</c> is true.
/// A ray with a zero direction tests its origin point.
/// </summary>
public static class Physics
{
    /// <summary>The current host's 3D world.</summary>
    public static PhysicsWorld World => EngineHost.Require().Get<PhysicsWorld>();

    /// <summary>Whether the ray meets a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool queryTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, mask, queryTriggers, out _);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (ties: the earliest created). A
    /// ray that starts inside a collider reports it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool queryTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, mask, queryTriggers, out hit);

    /// <summary>Whether any collider overlaps the sphere (touching counts).</summary>
    public static bool CheckSphere(Vector3 center, float radius, LayerMask mask, bool queryTriggers = false) =>
        World.CheckSphere(center, radius, mask, queryTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, in creation order.</summary>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool queryTriggers = false) =>
        World.OverlapSphere(center, radius, mask, results, queryTriggers);

    /// <summary>Makes every transform change so far visible to the next query, even within the same frame.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
