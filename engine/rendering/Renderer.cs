using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that say what an object looks like. The engine never draws: each frame the app asks
/// a <see cref="RenderList"/> to gather what every enabled renderer of an active object adds to it.
/// </summary>
public abstract class Renderer : Component, ITransformWatcher
{
    private int _componentPlace;

    /// <summary>Lower orders are drawn first (further back); equal orders are drawn far to near, then in tree order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The host's index of what may be drawn, while this renderer is filed in it (enabled).</summary>
    internal RenderIndex? Index { get; set; }

    internal int IndexSlot { get; set; } = -1;

    /// <summary>Adds what this renderer shows this frame to <paramref name="list"/>.</summary>
    protected internal abstract void AddTo(RenderList list);

    /// <summary>
    /// The world rectangle holding every item this renderer adds, as the gathering's view test measures them;
    /// false when it cannot say (the renderer is then asked by every gathering).
    /// </summary>
    internal virtual bool TryGetWorldBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        (minX, minY, maxX, maxY) = (0f, 0f, 0f, 0f);
        return false;
    }

    /// <summary>What the bounds depend on besides the transform changed: the index re-reads them.</summary>
    private protected void BoundsChanged() => Index?.MarkMoved(IndexSlot);

    /// <summary>This renderer's place among its object's components (as a walk of the object meets them).</summary>
    internal int PlaceAmongComponents()
    {
        var components = GameObject.ComponentList;
        if ((uint)_componentPlace >= (uint)components.Count || components[_componentPlace] != this)
        {
            _componentPlace = components.IndexOf(this);
        }

        return _componentPlace;
    }

    internal override void EnabledNowChanged()
    {
        if (IsEnabledNow)
        {
            GameObject.Host.Get<RenderIndex>().Add(this);
        }
        else
        {
            Index?.Remove(this);
        }
    }

    void ITransformWatcher.TransformChanged() => Index?.MarkMoved(IndexSlot);
}
