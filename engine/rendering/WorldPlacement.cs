using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Where a transform puts a flat item in the side view: its centre, the scale of its axes and its turn about Z.</summary>
internal static class WorldPlacement
{
    public static void Read(Transform transform, out Vector2 centre, out Vector2 scale, out float rotationDegrees, out float depth)
    {
        var m = transform.LocalToWorld;
        centre = new Vector2(m.M41, m.M42);
        depth = m.M43;
        scale = new Vector2(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
        rotationDegrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }
}
