using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics3D;

/// <summary>
/// Base of the 3D colliders. While enabled on an active, live object it is found by <see cref="Physics"/>
/// queries (filtered on the object's layer) and takes part in trigger contacts. Shapes follow the object's
/// world position and lossy scale; rotation is ignored, so every shape stays axis-aligned.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private static int _nextSerial;
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape relative to the object's position, before scaling.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A trigger blocks nothing and is skipped by queries unless they ask for triggers; when it begins to overlap
    /// another collider, both objects hear <c>OnTriggerEnter</c> once.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Creation order: ties and trigger callbacks follow it.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref _nextSerial);

    internal int Slot { get; set; } = -1;

    internal PhysicsWorld? World { get; set; }

    internal abstract WorldShape GetWorldShape();

    /// <summary>The world centre of the shape: position plus the scaled <see cref="Center"/>.</summary>
    internal Vector3 WorldCenter(out Vector3 scale)
    {
        var t = Transform;
        scale = t.LossyScale;
        return t.Position + (_center * scale);
    }

    protected sealed override void OnEnable() => GameObject.Host.Get<PhysicsWorld>().Register(this, GameObject.Host.Clock);

    protected sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Re-reads the shape at once after one of its settings changed.</summary>
    protected void ShapeChanged() => World?.Refresh(this);

    void ITransformWatcher.TransformChanged() => World?.MarkMoved(Slot);
}
