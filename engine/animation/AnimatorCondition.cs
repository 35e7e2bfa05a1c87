namespace Engine.Animation;

/// <summary>One test a transition needs to pass; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);
