using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a clip of <see cref="Duration"/> seconds that loops or holds
/// its last pose, optionally moving the object (root motion) and played at a speed a parameter can scale.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>World units per second (at speed 1) the state moves the object while the animator applies root motion.</summary>
    public Vector3 RootMotion { get; private set; }

    /// <summary>Playback speed multiplier; 1 by default.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>A float parameter that multiplies the playback speed, or null.</summary>
    public string? SpeedParameter { get; private set; }

    /// <summary>Moves the object at <paramref name="velocity"/> units per second while the state plays with root motion on.</summary>
    public AnimatorState WithRootMotion(Vector3 velocity)
    {
        RootMotion = velocity;
        return this;
    }

    public AnimatorState WithSpeed(float speed)
    {
        Speed = speed;
        return this;
    }

    /// <summary>Scales playback by the value of the float parameter <paramref name="parameter"/>.</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => Name;
}
