using System.Numerics;

namespace Engine.Physics3D;

/// <summary>
/// A collider in world space as a rounded box: the points within <see cref="Radius"/> of an axis-aligned core.
/// A box has radius 0, a sphere a point core, a Y-axis capsule a vertical segment, so every overlap test is
/// one distance between two cores.
/// </summary>
internal readonly record struct WorldShape(ShapeKind Kind, Vector3 CoreMin, Vector3 CoreMax, float Radius)
{
    public Vector3 Min => CoreMin - new Vector3(Radius);

    public Vector3 Max => CoreMax + new Vector3(Radius);

    public bool IsFinite =>
        float.IsFinite(CoreMin.X) && float.IsFinite(CoreMin.Y) && float.IsFinite(CoreMin.Z) &&
        float.IsFinite(CoreMax.X) && float.IsFinite(CoreMax.Y) && float.IsFinite(CoreMax.Z) && float.IsFinite(Radius);

    /// <summary>Squared distance between two axis-aligned boxes (0 when they touch or overlap).</summary>
    public static float DistanceSquared(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
    {
        var gap = Vector3.Max(Vector3.Max(aMin - bMax, bMin - aMax), Vector3.Zero);
        return Vector3.Dot(gap, gap);
    }

    public bool Overlaps(in WorldShape other)
    {
        var reach = Radius + other.Radius;
        return DistanceSquared(CoreMin, CoreMax, other.CoreMin, other.CoreMax) <= reach * reach;
    }

    /// <summary>Whether the shape touches the rounded box of core <paramref name="min"/>–<paramref name="max"/> and radius <paramref name="radius"/>.</summary>
    public bool Overlaps(Vector3 min, Vector3 max, float radius)
    {
        var reach = Radius + radius;
        return DistanceSquared(CoreMin, CoreMax, min, max) <= reach * reach;
    }

    /// <summary>
    /// The first contact of a ray (unit direction) with the shape within <paramref name="maxT"/>; a ray starting
    /// inside reports distance 0 with the normal pointing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        var r2 = Radius * Radius;
        if (DistanceSquared(o, o, CoreMin, CoreMax) <= r2)
        {
            t = 0f;
            normal = -d;
            return true;
        }

        switch (Kind)
        {
            case ShapeKind.Box:
                return RayBox(o, d, CoreMin, CoreMax, maxT, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(o, d, CoreMin, Radius, maxT, out t, out normal);
            default:
                return RayCapsule(o, d, maxT, out t, out normal);
        }
    }

    /// <summary>Slab test from distance 0; the normal is that of the face entered (or −d from inside).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float t, out Vector3 normal)
    {
        var tMin = 0f;
        var tMax = maxT;
        var axis = -1;
        t = 0f;
        normal = -d;
        for (var k = 0; k < 3; k++)
        {
            var dk = d[k];
            var ok = o[k];
            if (dk == 0f)
            {
                if (!(ok >= min[k] && ok <= max[k]))
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / dk;
            var t1 = (min[k] - ok) * inv;
            var t2 = (max[k] - ok) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = k;
            }

            tMax = MathF.Min(tMax, t2);
            if (!(tMin <= tMax))
            {
                return false;
            }
        }

        t = tMin;
        if (axis >= 0)
        {
            normal = Vector3.Zero;
            normal[axis] = -MathF.Sign(d[axis]);
        }

        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = -d;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - (r * r);
        if (cc > 0f && b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT)
        {
            return false;
        }

        normal = r > 0f ? (o + (d * t) - c) / r : -d;
        return true;
    }

    private bool RayCapsule(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        // The capsule is the union of a finite cylinder and two end spheres: the first entry is the earliest of theirs.
        var found = false;
        t = float.PositiveInfinity;
        normal = -d;
        var r = Radius;
        var c = CoreMin;
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > 1e-12f)
        {
            var mx = o.X - c.X;
            var mz = o.Z - c.Z;
            var b = (mx * d.X) + (mz * d.Z);
            var cc = (mx * mx) + (mz * mz) - (r * r);
            var disc = (b * b) - (a * cc);
            if (disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + (tc * d.Y);
                if (tc >= 0f && tc <= maxT && y >= CoreMin.Y && y <= CoreMax.Y)
                {
                    t = tc;
                    normal = new Vector3(mx + (tc * d.X), 0f, mz + (tc * d.Z)) / r;
                    found = true;
                }
            }
        }

        if (RaySphere(o, d, CoreMin, r, maxT, out var t0, out var n0) && t0 < t)
        {
            t = t0;
            normal = n0;
            found = true;
        }

        if (RaySphere(o, d, CoreMax, r, maxT, out var t1, out var n1) && t1 < t)
        {
            t = t1;
            normal = n1;
            found = true;
        }

        if (!found)
        {
            t = 0f;
        }

        return found;
    }
}
