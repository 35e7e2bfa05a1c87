namespace Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> is playing at one moment: its state and the time in it, every float parameter
/// with its damping, the triggers still set and the root-motion switch. Filled by <see cref="Animator.Save"/> and
/// put back by <see cref="Animator.Restore"/>; saving into the same snapshot again allocates nothing once it has
/// held as many parameters.
/// </summary>
public sealed class AnimatorSnapshot
{
    internal readonly Dictionary<string, Animator.FloatParameter> floats = new();
    internal readonly HashSet<string> triggers = new();
    internal AnimatorController? controller;
    internal AnimatorState? state;
    internal float time;
    internal bool applyRootMotion;

    /// <summary>Whether anything has been saved into it.</summary>
    public bool IsSaved { get; internal set; }
}
