namespace Tarn.Core;

/// <summary>
/// The runner's body and gait: the capsule it moves as, how high it steps, how fast it walks and falls, and its
/// probes. The runner's components and the level's model read them here.
/// </summary>
public static class RunnerBody
{
    public const float Radius = 0.3f;
    public const float Height = 1.7f;

    /// <summary>One cell and a little: the runner climbs a one-tile step and no more.</summary>
    public const float StepOffset = 1.05f;

    /// <summary>How far above the ground the runner is placed; it settles onto it in its first frames.</summary>
    public const float StartHeight = 0.02f;

    public const float MoveSpeed = 5f;
    public const float Gravity = -20f;

    /// <summary>The vertical speed that holds a grounded runner onto the ground.</summary>
    public const float GroundedFall = -2f;

    /// <summary>The blocking probe: a ray along +X at this height above the feet, this long.</summary>
    public const float BlockHeight = 1f;
    public const float BlockReach = 0.5f;

    /// <summary>The ground probe: a sphere of this radius at the feet.</summary>
    public const float GroundProbeRadius = 0.1f;
}
