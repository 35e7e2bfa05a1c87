namespace Engine.Hosting;

/// <summary>An engine service stepped by the host once per frame in its <see cref="Phase"/>.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Systems of one phase run in ascending order, then in registration order.</summary>
    int Order { get; }

    void Tick(EngineHost host);
}
