namespace Engine.Hosting;

/// <summary>How a host runs: its random seed, its frame step and its tolerance of faulty hooks.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the host's random source.</summary>
    public ulong Seed { get; init; } = 20261223;

    /// <summary>The step of <see cref="EngineHost.Step()"/> without an argument; 1/60 s by default.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>The longest step one frame may take; a stall never makes one huge step.</summary>
    public float MaxStep { get; init; } = 0.1f;

    /// <summary>Log a throwing hook and carry on (the game), or let it propagate (tests).</summary>
    public bool CatchHookExceptions { get; init; } = true;

    /// <summary>
    /// Checks in every frame that the update step visits exactly what a walk of every loaded tree finds, and
    /// throws where they differ. For tests: it costs the walk the engine otherwise saves.
    /// </summary>
    public bool VerifyUpdateList { get; init; }

    /// <summary>
    /// Checks at the end of every frame, and in every <see cref="Rendering.RenderList.Collect"/>, that gathering
    /// what to draw through the index of where renderers stand gives exactly the items, in exactly the order, that a
    /// walk of every loaded tree gives, and throws where they differ. For tests: it costs the walk the index saves.
    /// </summary>
    public bool VerifyRenderIndex { get; init; }

    /// <summary>
    /// A host that runs beside the process's own on one thread of its own: it is <see cref="EngineHost.Current"/>
    /// only on the thread that made it or steps it, and never on any other, so the two never reach each other's
    /// objects. The game plays its first level on one, unseen, while the start menu shows.
    /// </summary>
    public bool Aside { get; init; }
}
