using System.Numerics;
using Engine.Mathematics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// World values are computed on demand and cached until the transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private ITransformWatcher[]? _watchers;
    private int _watcherCount;

    /// <summary>Grows every time this transform or one of its ancestors changes; physics compares it to see whether a collider moved.</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Where this transform was last seen among its parent's children (or its scene's roots); whoever reads it
    /// checks it against the list first, as the list may have changed since.
    /// </summary>
    internal int SiblingSlot { get; set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The root of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The scale in world space, ignoring rotation's skew (product of local scales up the tree).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Moves by <paramref name="delta"/>, in world axes by default (as a shredder advances).</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.World)
    {
        if (relativeTo == Space.Self)
        {
            delta = Vector3.Transform(delta, Rotation);
        }

        Position += delta;
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>
    /// Makes <paramref name="parent"/> the new parent (null: a root of the scene), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var updates = GameObject.Host.Lifecycle.Updates;
        var wasReachable = updates.IsReachable(GameObject);

        Detach();
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        updates.SubtreeMoved(GameObject, wasReachable);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        Invalidate();
        GameObject.Host.Lifecycle.RefreshHierarchy(GameObject);
    }

    /// <summary>Moves this transform to the end of its parent's children (or its scene's roots): drawn last, on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
        else
        {
            GameObject.Scene?.MoveRootToEnd(GameObject);
        }

        GameObject.Host.Lifecycle.Updates.SubtreeMoved(GameObject, wasReachable: true);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent._children.Insert(Mathf.Clamp(index, 0, Parent._children.Count), this);
        GameObject.Host.Lifecycle.Updates.SubtreeMoved(GameObject, wasReachable: true);
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : Parent._children.IndexOf(this);

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal List<Transform> ChildList => _children;

    /// <summary>Removes this transform from its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    /// <summary>Asks for <see cref="ITransformWatcher.TransformChanged"/> on every change of this transform or an ancestor.</summary>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        _watchers ??= new ITransformWatcher[2];
        if (_watcherCount == _watchers.Length)
        {
            Array.Resize(ref _watchers, _watcherCount * 2);
        }

        _watchers[_watcherCount++] = watcher;
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        for (var i = 0; i < _watcherCount; i++)
        {
            if (_watchers![i] == watcher)
            {
                _watchers[i] = _watchers[--_watcherCount];
                _watchers[_watcherCount] = null!;
                return;
            }
        }
    }

    /// <summary>Marks the cached world values of this transform and its descendants as stale.</summary>
    protected void Invalidate()
    {
        Version++;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Invalidate();
        }

        for (var i = 0; i < _watcherCount; i++)
        {
            _watchers![i].TransformChanged();
        }

        OnInvalidated();
    }

    /// <summary>Called after this transform or an ancestor changed.</summary>
    protected virtual void OnInvalidated()
    {
    }
}
