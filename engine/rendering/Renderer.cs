using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that say what an object looks like. The engine never draws: each frame the app asks
/// a <see cref="RenderList"/> to gather what every enabled renderer of an active object adds to it.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Lower orders are drawn first (further back); equal orders are drawn far to near, then in tree order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Adds what this renderer shows this frame to <paramref name="list"/>.</summary>
    protected internal abstract void AddTo(RenderList list);
}
