using Engine.Hosting;

namespace Engine.Random;

/// <summary>The current host's random source, for components.</summary>
public static class Rng
{
    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => EngineHost.Require().Random.Range(min, maxExclusive);

    /// <summary>A float in [min, maxInclusive].</summary>
    public static float Range(float min, float maxInclusive) => EngineHost.Require().Random.Range(min, maxInclusive);

    public static float Value => EngineHost.Require().Random.Value;
}
