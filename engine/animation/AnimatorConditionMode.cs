namespace Engine.Animation;

/// <summary>What an <see cref="AnimatorCondition"/> tests.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The named trigger is set; firing the transition consumes it.</summary>
    Trigger,

    /// <summary>The named float parameter is greater than the threshold.</summary>
    Greater,

    /// <summary>The named float parameter is less than the threshold.</summary>
    Less,

    /// <summary>The current state has played its whole duration at least once.</summary>
    Finished,
}
