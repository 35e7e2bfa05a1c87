using System.Numerics;
using Engine.Collision;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// 2D queries in the x/y plane against the current host's <see cref="Physics2DWorld"/>. Only enabled colliders
/// on active, live objects whose layer is in the mask are found. A ray with a zero direction is a point test.
/// </summary>
public static class Physics2D
{
    /// <summary>The current host's 2D world.</summary>
    public static Physics2DWorld World => EngineHost.Require().Get<Physics2DWorld>();

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction) =>
        World.Raycast(origin, direction, float.PositiveInfinity, LayerMask.Everything);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance) =>
        World.Raycast(origin, direction, maxDistance, LayerMask.Everything);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (ties: the earliest created).
    /// A ray that starts inside a collider reports it at distance 0; a zero direction reports the earliest
    /// created collider containing <paramref name="origin"/>.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance, LayerMask mask) =>
        World.Raycast(origin, direction, maxDistance, mask);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider along the ray, nearest first and
    /// equal distances in creation order, and returns how many there are.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float maxDistance, LayerMask mask, List<RaycastHit2D> results) =>
        World.RaycastAll(origin, direction, maxDistance, mask, results);

    /// <summary>The earliest created collider overlapping the circle (touching counts), or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, LayerMask mask) =>
        World.OverlapCircle(point, radius, mask);

    /// <summary>Makes every transform change so far visible to the next query, even within the same frame.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
