/*
 * Checks Rotations.FromEuler against single-axis turns and the library's yaw-pitch-roll, and then
 * the way back through ToEuler.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RotationsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-35f, 170f, 12.5f)]
    [InlineData(89.9f, -45f, -720f)]
    [InlineData(30f, 60f, 400f)]
    public void EulerAnglesTurnAboutZThenXThenY(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        // In a quaternion product the right-hand factor turns first, so this is Z, then X, then Y.
        var steps = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        var yawPitchRoll = Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        Assert.Equal(1f, q.Length(), 5);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, new Vector3(0.3f, -2f, 5f) })
        {
            Assert.True(Vector3.Distance(Vector3.Transform(v, steps), Vector3.Transform(v, q)) < 1e-4f, $"{v}: {Vector3.Transform(v, q)} against {Vector3.Transform(v, steps)}");
        }

        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, yawPitchRoll)) > 1f - 1e-6f, $"{q} against {yawPitchRoll}");
        // Compared as rotations and not as angles, since 400 and 40 degrees are the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Rotations.FromEuler(Rotations.ToEuler(q)))) > 1f - 1e-5f);
    }
}
