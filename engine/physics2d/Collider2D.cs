using Engine.Scenes;

namespace Engine.Physics2D;

/// <summary>
/// Base of the 2D colliders: a shape in the x/y plane, found by <see cref="Physics2D"/> queries while the
/// component is enabled, its object active and alive. Queries filter on the object's layer.
/// </summary>
public abstract class Collider2D : Component, ITransformWatcher
{
    private static int _nextSerial;

    /// <summary>Creation order; ties between hits are broken by it so every query answers the same way.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref _nextSerial);

    internal int Slot { get; set; } = -1;

    internal Physics2DWorld? World { get; set; }

    /// <summary>The axis-aligned world bounds of the shape as the transform stands now.</summary>
    internal abstract void GetWorldBounds(out float minX, out float minY, out float maxX, out float maxY);

    protected sealed override void OnEnable() => GameObject.Host.Get<Physics2DWorld>().Register(this, GameObject.Host.Clock);

    protected sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Re-reads the shape at once after a size or offset change.</summary>
    protected void ShapeChanged() => World?.Refresh(this);

    void ITransformWatcher.TransformChanged() => World?.MarkMoved(Slot);
}
