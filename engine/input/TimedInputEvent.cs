namespace Engine.Input;

/// <summary>An input event and the host frame it belongs to.</summary>
public readonly record struct TimedInputEvent(long Frame, InputEvent Event);
