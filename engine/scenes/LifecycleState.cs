namespace Engine.Scenes;

/// <summary>Where a component is in its life; it only ever moves forward.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached; its creation hook has not run (its object has never been active).</summary>
    Created,

    /// <summary>Its creation hook has run.</summary>
    Awoken,

    /// <summary>Its start hook has run (once, before its first frame).</summary>
    Started,

    /// <summary>Destroyed: its destroy hook has run or is about to, and it is never called again.</summary>
    Destroyed,
}
