using Engine.Physics3D;
using Tarn.Core;

namespace Tarn.Model;

/// <summary>
/// The runner's capsule moving among the level's solid boxes, in the x/y plane: the same axis-by-axis sweeps,
/// skin, step up and lift out of a solid as the game's character controller, so the model's runner stops,
/// climbs and falls where the game's does.
/// </summary>
internal static class RunnerMotion
{
    private const float Skin = CharacterController.DefaultSkinWidth;
    private const float Tolerance = CharacterController.ContactTolerance;
    private const float Radius = RunnerBody.Radius;
    private const float Height = RunnerBody.Height;

    /// <summary>
    /// Moves the runner whose feet are at (x, y) by (dx, dy) and returns where its feet end. <paramref name="legs"/>
    /// gets the feet's way as the game's controller sweeps it, leg by leg (a step's lift, along x, then along y,
    /// which ends where the feet end): what the game's triggers are touched by, not the box around the whole move.
    /// </summary>
    public static (float X, float Y) Move(List<Box> solids, float x, float y, float dx, float dy, List<Box> legs)
    {
        legs.Clear();
        var mover = new Mover(solids, x, y, legs);
        mover.Depenetrate();
        mover.Horizontal(dx);
        var (hx, hy) = (mover.X, mover.Y);
        mover.Vertical(dy);
        legs.Add(Leg(hx, hy, mover.X, mover.Y));
        return (mover.X, mover.Y);
    }

    private static Box Leg(float x0, float y0, float x1, float y1) => new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));

    /// <summary>Whether the ray from (x, y) along +X, <paramref name="length"/> long, meets a solid (from inside counts).</summary>
    public static bool RayRight(List<Box> solids, float x, float y, float length)
    {
        foreach (var b in solids)
        {
            // The distance to the box is taken as the engine's slab test takes it: a box just at the ray's end
            // is met or missed by the same rounding.
            if (y >= b.MinY && y <= b.MaxY && b.MaxX >= x && b.MinX - x <= length)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a circle at (x, y) touches a solid.</summary>
    public static bool TouchesCircle(List<Box> solids, float x, float y, float radius)
    {
        foreach (var b in solids)
        {
            if (b.DistanceSquared(x, y, x, y) <= radius * radius)
            {
                return true;
            }
        }

        return false;
    }

    private struct Mover
    {
        private readonly List<Box> _solids;
        private readonly List<Box> _legs;

        public Mover(List<Box> solids, float x, float y, List<Box> legs)
        {
            _solids = solids;
            _legs = legs;
            X = x;
            Y = y;
        }

        public float X { get; private set; }

        /// <summary>The feet.</summary>
        public float Y { get; private set; }

        public void Depenetrate()
        {
            var top = OverlapTop(0f);
            var rise = top - Y;
            if (!float.IsFinite(top) || rise <= 0f || rise > RunnerBody.StepOffset + Tolerance)
            {
                return;
            }

            var lift = rise + Skin;
            if (float.IsFinite(OverlapTop(lift)))
            {
                return;
            }

            Y += lift;
        }

        public void Vertical(float delta) => Y += Sweep(1, delta, 0f, out _, out _);

        public void Horizontal(float delta)
        {
            if (delta == 0f)
            {
                return;
            }

            var moved = Sweep(0, delta, 0f, out var blocked, out var blockerTop);
            if (blocked && MathF.Abs(delta - moved) > Tolerance && TryStep(delta, moved, blockerTop))
            {
                return;
            }

            if (moved != 0f)
            {
                _legs.Add(Leg(X, Y, X + moved, Y));
            }

            X += moved;
        }

        private bool TryStep(float delta, float moved, float blockerTop)
        {
            var rise = blockerTop - Y;
            if (!(rise > 0f && rise <= RunnerBody.StepOffset + Tolerance))
            {
                return false;
            }

            var lift = rise + Skin;
            var up = Sweep(1, lift, 0f, out _, out _);
            if (up < lift - Tolerance)
            {
                return false;
            }

            var beyond = Sweep(0, delta, lift, out _, out _);
            if (MathF.Abs(beyond) <= MathF.Abs(moved) + Tolerance)
            {
                return false;
            }

            _legs.Add(Leg(X, Y, X, Y + lift));
            _legs.Add(Leg(X, Y + lift, X + beyond, Y + lift));
            Y += lift;
            X += beyond;
            return true;
        }

        private readonly float OverlapTop(float lift)
        {
            var minX = X - Radius;
            var maxX = X + Radius;
            var minY = Y + lift;
            var maxY = Y + lift + Height;
            var top = float.NegativeInfinity;
            foreach (var b in _solids)
            {
                if (minX + (10f * Tolerance) >= b.MaxX || maxX - (10f * Tolerance) <= b.MinX
                    || minY + (10f * Tolerance) >= b.MaxY || maxY - (10f * Tolerance) <= b.MinY)
                {
                    continue;
                }

                top = MathF.Max(top, b.MaxY);
            }

            return top;
        }

        /// <summary>How far the capsule's box, lifted by <paramref name="lift"/>, moves along an axis before it meets a solid.</summary>
        private readonly float Sweep(int axis, float delta, float lift, out bool blocked, out float blockerTop)
        {
            blocked = false;
            blockerTop = float.NaN;
            if (delta == 0f || !float.IsFinite(delta))
            {
                return 0f;
            }

            var min = (X: X - Radius, Y: Y + lift);
            var max = (X: X + Radius, Y: Y + lift + Height);
            var swept = axis == 0
                ? new Box(min.X + MathF.Min(delta, 0f), min.Y, max.X + MathF.Max(delta, 0f), max.Y)
                : new Box(min.X, min.Y + MathF.Min(delta, 0f), max.X, max.Y + MathF.Max(delta, 0f));
            var allowed = delta;
            foreach (var b in _solids)
            {
                if (!swept.Overlaps(b))
                {
                    continue;
                }

                // Only what lies across the capsule's way along the other axis can stop it.
                var side = axis == 0
                    ? min.Y + Tolerance >= b.MaxY || max.Y - Tolerance <= b.MinY
                    : min.X + Tolerance >= b.MaxX || max.X - Tolerance <= b.MinX;
                if (side)
                {
                    continue;
                }

                float limit;
                if (delta > 0f)
                {
                    var gap = (axis == 0 ? b.MinX - max.X : b.MinY - max.Y);
                    if (gap < -Tolerance)
                    {
                        continue;
                    }

                    limit = MathF.Max(0f, gap - Skin);
                    if (limit >= allowed)
                    {
                        continue;
                    }
                }
                else
                {
                    var gap = (axis == 0 ? min.X - b.MaxX : min.Y - b.MaxY);
                    if (gap < -Tolerance)
                    {
                        continue;
                    }

                    limit = -MathF.Max(0f, gap - Skin);
                    if (limit <= allowed)
                    {
                        continue;
                    }
                }

                allowed = limit;
                blocked = true;
                blockerTop = b.MaxY;
            }

            return allowed;
        }
    }
}
