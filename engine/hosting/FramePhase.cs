namespace Engine.Hosting;

/// <summary>The places in a frame where engine systems run (see engine/README.md for the whole order).</summary>
public enum FramePhase
{
    /// <summary>First: input is read and UI pointer events are delivered.</summary>
    Input,

    /// <summary>After the timed routines: tweens advance.</summary>
    Tweens,

    /// <summary>After the tweens: physics indexes refresh and trigger contacts are reported.</summary>
    Physics,

    /// <summary>After end-of-frame destruction: what the renderer and the mixer read is settled.</summary>
    EndOfFrame,
}
