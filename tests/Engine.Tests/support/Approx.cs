using System.Numerics;

namespace Engine.Tests.Support;

/// <summary>Near-equality of vectors: fails with both values when they lie further apart than the tolerance.</summary>
public static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
