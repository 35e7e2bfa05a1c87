using System.Numerics;

namespace Engine.Mathematics;

/// <summary>Euler angles in degrees to quaternions and back, applied Z first, then X, then Y.</summary>
public static class Rotations
{
    /// <summary>
    /// The rotation about Z, then X, then Y. Worked out here with scalar sines rather than through the runtime's
    /// vectorised yaw-pitch-roll: each time the runtime recompiled that one for speed it called a vector sine
    /// never used before, and setting up that first call held the frame that met it for 2-3 ms (the runner's
    /// figure, in the first seconds of a first start).
    /// </summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var (sy, cy) = MathF.SinCos(degrees.Y * Mathf.Deg2Rad * 0.5f);
        var (sp, cp) = MathF.SinCos(degrees.X * Mathf.Deg2Rad * 0.5f);
        var (sr, cr) = MathF.SinCos(degrees.Z * Mathf.Deg2Rad * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of yaw (Y) * pitch (X) * roll (Z).
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 359.9995f ? 0f : d;
    }
}
