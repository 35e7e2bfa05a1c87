using System.Numerics;

namespace Engine.Physics3D;

/// <summary>
/// Moves an object with collision as an upright capsule whose pivot is at the feet. <see cref="Move"/> slides
/// along solid colliders axis by axis (X, then Y, then Z), keeps <see cref="SkinWidth"/> away from them, and
/// climbs onto anything whose top is at most <see cref="StepOffset"/> above the feet. For blocking, every
/// collider counts by its axis-aligned bounds, so every surface is flat or vertical and no slope ever needs
/// <see cref="SlopeLimit"/>. Triggers, colliders on the controller's own object or its children, and colliders
/// on its own layer (unless that is the default layer 0, where everything starts) never block it; the
/// triggers its capsule sweeps through count as trigger contacts. The capsule is also a collider others find.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public CharacterController()
    {
        Center = new Vector3(0f, 1f, 0f);
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The highest ledge, above the feet, that a move climbs onto instead of being stopped.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Kept as designer data; with axis-aligned colliders there are no slopes to limit.</summary>
    public float SlopeLimit { get; set; } = 45f;

    public const float DefaultSkinWidth = 0.01f;

    /// <summary>How far a collider may be inside another, or short of a full move, and still count as touching.</summary>
    public const float ContactTolerance = 1e-3f;

    /// <summary>The gap kept between the capsule and what it rests against.</summary>
    public float SkinWidth { get; set; } = DefaultSkinWidth;

    /// <summary>Whether the last move touched something below (it must have moved down, or stepped up, to know).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's actual displacement over the frame's scaled step; zero when the step is 0.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units) as far as collisions allow and returns what it touched.
    /// A disabled controller, or one on an inactive object, does not move and keeps its last state.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || World is null)
        {
            return CollisionFlags.None;
        }

        var world = World;
        world.SyncOncePerFrame();
        var shape = GetWorldShape();
        var mover = new Mover(this, world, shape);
        mover.Depenetrate();
        if (float.IsFinite(motion.X) && float.IsFinite(motion.Y) && float.IsFinite(motion.Z))
        {
            mover.Horizontal(0, motion.X);
            mover.Vertical(motion.Y);
            mover.Horizontal(2, motion.Z);
        }

        var displacement = mover.CoreMin - shape.CoreMin;
        if (displacement != Vector3.Zero)
        {
            Transform.Position += displacement;
            world.Refresh(this);
        }

        var dt = GameObject.Host.Clock.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
        CollisionFlags = mover.Flags;
        IsGrounded = (mover.Flags & CollisionFlags.Below) != 0;
        return mover.Flags;
    }

    /// <summary>
    /// Puts back what a move once reported (its velocity, grounding and touched sides), for an object put back where
    /// it stood after that move; the next <see cref="Move"/> replaces them as always. It moves nothing.
    /// </summary>
    public void RestoreMoveResult(Vector3 velocity, bool isGrounded, CollisionFlags collisionFlags)
    {
        Velocity = velocity;
        IsGrounded = isGrounded;
        CollisionFlags = collisionFlags;
    }

    internal override WorldShape GetWorldShape() => CapsuleCollider.Capsule(this, _radius, _height);

    /// <summary>The capsule being moved: its core segment, and the box around it that collides.</summary>
    private struct Mover
    {
        private const float Tolerance = ContactTolerance;

        private readonly CharacterController _controller;
        private readonly PhysicsWorld _world;
        private readonly float _radius;
        private Vector3 _coreMax;

        public Mover(CharacterController controller, PhysicsWorld world, WorldShape shape)
        {
            _controller = controller;
            _world = world;
            _radius = shape.Radius;
            CoreMin = shape.CoreMin;
            _coreMax = shape.CoreMax;
            Flags = CollisionFlags.None;
        }

        public Vector3 CoreMin { get; private set; }

        public CollisionFlags Flags { get; private set; }

        private readonly float Feet => CoreMin.Y - _radius;

        /// <summary>
        /// Lifts the capsule out of a solid that moved into it (a tile landing at its feet) when the solid's top is
        /// within reach and there is room above; a capsule left inside a collider could never move again.
        /// </summary>
        public void Depenetrate()
        {
            var top = _world.OverlapTop(Request(Vector3.Zero));
            var rise = top - Feet;
            if (!float.IsFinite(top) || rise <= 0f || rise > _controller.StepOffset + Tolerance)
            {
                return;
            }

            var lift = rise + _controller.SkinWidth;
            if (float.IsFinite(_world.OverlapTop(Request(new Vector3(0f, lift, 0f)))))
            {
                return;
            }

            Shift(1, lift);
            Flags |= CollisionFlags.Below;
        }

        public void Vertical(float delta)
        {
            var moved = Sweep(1, delta, Vector3.Zero, true, out var blocked, out _);
            Shift(1, moved);
            if (blocked)
            {
                Flags |= delta < 0f ? CollisionFlags.Below : CollisionFlags.Above;
            }
        }

        public void Horizontal(int axis, float delta)
        {
            if (delta == 0f)
            {
                return;
            }

            var moved = Sweep(axis, delta, Vector3.Zero, false, out var blocked, out var blockerTop);
            if (blocked && MathF.Abs(delta - moved) > Tolerance && TryStep(axis, delta, moved, blockerTop))
            {
                return;
            }

            Sweep(axis, moved, Vector3.Zero, true, out _, out _);
            Shift(axis, moved);
            if (blocked)
            {
                Flags |= CollisionFlags.Sides;
            }
        }

        /// <summary>Lifts onto a ledge no higher than the step offset, when there is room above it and beyond.</summary>
        private bool TryStep(int axis, float delta, float moved, float blockerTop)
        {
            var skin = _controller.SkinWidth;
            var rise = blockerTop - Feet;
            if (!(rise > 0f && rise <= _controller.StepOffset + Tolerance))
            {
                return false;
            }

            var lift = rise + skin;
            var up = Sweep(1, lift, Vector3.Zero, false, out _, out _);
            if (up < lift - Tolerance)
            {
                return false;
            }

            var lifted = new Vector3(0f, lift, 0f);
            var beyond = Sweep(axis, delta, lifted, false, out var blockedAgain, out _);
            if (MathF.Abs(beyond) <= MathF.Abs(moved) + Tolerance)
            {
                return false;
            }

            Sweep(1, lift, Vector3.Zero, true, out _, out _);
            Shift(1, lift);
            Sweep(axis, beyond, Vector3.Zero, true, out _, out _);
            Shift(axis, beyond);
            Flags |= CollisionFlags.Below | (blockedAgain ? CollisionFlags.Sides : CollisionFlags.None);
            return true;
        }

        private readonly float Sweep(int axis, float delta, Vector3 offset, bool recordTouches, out bool blocked, out float blockerTop) =>
            _world.Sweep(Request(offset) with { axis = axis, delta = delta, recordTouches = recordTouches }, out blocked, out blockerTop);

        /// <summary>The capsule moved by <paramref name="offset"/>, as the world's queries take it.</summary>
        private readonly PhysicsWorld.SweepRequest Request(Vector3 offset)
        {
            var r = new Vector3(_radius);
            return new PhysicsWorld.SweepRequest
            {
                self = _controller,
                ownLayer = _controller.GameObject.Layer,
                min = CoreMin + offset - r,
                max = _coreMax + offset + r,
                coreMin = CoreMin + offset,
                coreMax = _coreMax + offset,
                radius = _radius,
                skin = _controller.SkinWidth,
            };
        }

        private void Shift(int axis, float amount)
        {
            var v = Vector3.Zero;
            v[axis] = amount;
            CoreMin += v;
            _coreMax += v;
        }
    }
}
