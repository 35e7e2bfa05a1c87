/*
 * Picks the ray test WorldShape.Raycast runs; overlap tests ignore it.
 */
namespace Engine.Physics3D;

internal enum ShapeKind
{
    Box,
    Sphere,
    /// <summary>
    /// Reached through Raycast's default case.
    /// </summary>
    Capsule,
}
