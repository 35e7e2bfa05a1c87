/*
 * Answers ray, point and circle queries over registered 2D colliders by gathering candidates from
 * grid cells and then testing their exact bounds. Register gives a collider a slot in one entry
 * array, MarkMoved and Refresh take in later changes, and Unregister frees the slot. A query
 * catches up with moved colliders on the frame's first call, takes a new stamp so a collider filed
 * in several cells is tested once, and looks at both the oversized colliders and the cells it
 * crosses. Candidates whose transform version differs are re-read on the spot, but refiling is
 * queued until the loops over cells have ended.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Collision;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Physics2D;

/// <summary>
/// The host's 2D collision world behind <see cref="Physics2D"/>. Colliders sit in a uniform grid hash of
/// 2-unit cells, so a query only looks at what lies near its ray or circle, whatever the number of tiles.
/// </summary>
/// <remarks>
/// A collider's transform tells the world when it (or an ancestor) changes, and the collider joins a list of
/// moved ones; once per frame, at the frame's first query, only those are re-read (in slot order, as a check
/// of every collider would meet them), and a cell update is made only for those that left their cells. Each collider is filed under its bounds enlarged by a quarter unit, and every candidate
/// a query meets is re-read if it moved, so tween steps taken later in the same frame are seen exactly; a
/// jump of more than a quarter unit after the frame's first query is seen from the next frame on, or at once
/// after <see cref="SyncTransforms"/>.
/// </remarks>
public sealed class Physics2DWorld
{
    /// <summary>
    /// Side of a cell in world units: cell n covers 2n up to, but not including, 2n + 2.
    /// </summary>
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    /// <summary>
    /// Slack added on each side of the filed bounds. While the exact bounds stay inside it, a move
    /// needs no change to the hash.
    /// </summary>
    private const float Margin = 0.25f;

    // A collider spanning more cells than this is kept aside and tested by every query.
    private const int MaxCellsPerCollider = 256;

    private static readonly Comparison<RaycastHit2D> ByDistanceThenCreation = CompareHits;

    private readonly SpatialHash<CellItem2D> _hash = new();
    private readonly Stack<int> _free = new();
    /// <summary>
    /// Slots found outside their filed bounds during a query; FlushReindex refiles them and empties
    /// the list.
    /// </summary>
    private readonly List<int> _reindex = new();
    /// <summary>
    /// Slots whose transform changed since the last catch-up. Entry.moved keeps a slot from being
    /// listed twice.
    /// </summary>
    private readonly List<int> _moved = new();
    private readonly List<int> _large = new();
    /// <summary>
    /// Indexed by slot. Slots.Take receives the array by ref and may replace it, so a ref to an
    /// entry has to be taken after that call.
    /// </summary>
    private Entry[] _entries = new Entry[256];
    private int _highWater;
    /// <summary>
    /// Number of the current query; an entry carrying the same number has already been tested by
    /// it.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Starts at -1 so that a first query in frame 0 still catches up.
    /// </summary>
    private long _syncedFrame = -1;
    private GameClock? _clock;
    /// <summary>
    /// Range of cells that have held a collider. It starts inverted (min above max), which means
    /// nothing was filed yet, and it only widens: removing a collider does not shrink it.
    /// </summary>
    private int _minCx = int.MaxValue;
    private int _minCy = int.MaxValue;
    private int _maxCx = int.MinValue;
    private int _maxCy = int.MinValue;

    /// <summary>How many colliders can currently be found (enabled, on active objects).</summary>
    public int Count => _highWater - _free.Count;

    /// <summary>Re-reads every collider whose transform changed since it was last read.</summary>
    public void SyncTransforms()
    {
        if (_moved.Count > 0)
        {
            CollectionsMarshal.AsSpan(_moved).Sort();
            for (var i = 0; i < _moved.Count; i++)
            {
                var slot = _moved[i];
                ref var e = ref _entries[slot];
                // Cleared for freed slots too, so that the next change can put the slot on the
                // list again.
                e.moved = false;
                // A null collider means the slot was freed after being listed. An equal version
                // means the bounds were already re-read, by a query for instance.
                if (e.collider is not null && e.transform!.Version != e.version)
                {
                    ReadBounds(ref e);
                    if (!e.InsideFat)
                    {
                        Reindex(slot);
                    }
                }
            }

            _moved.Clear();
        }

        FlushReindex();
    }

    /// <summary>The first collider on <paramref name="mask"/> along the ray; see <see cref="Physics2D.Raycast"/>.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance, LayerMask mask)
    {
        SyncOncePerFrame();
        NextStamp();
        // Slot -1 stands for no hit, and the infinite distance lets the first hit win.
        var best = new RayBest { slot = -1, t = float.PositiveInfinity };
        // A direction too short or not finite turns the query into a point test, which ignores
        // maxDistance. The unit vector is then zero, so the hit lies at the origin with a zero
        // normal.
        if (!TryNormalize(direction, out var d))
        {
            PointCandidates(origin, mask, null, ref best);
        }
        else if (maxDistance >= 0f)
        {
            // A negative or NaN maxDistance fails the comparison above and finds nothing. The null
            // list asks for the nearest hit only.
            CastRay(origin, d, maxDistance, mask, null, ref best);
        }

        FlushReindex();
        if (best.slot < 0)
        {
            return default;
        }

        return MakeHit(_entries[best.slot].collider!, origin, d, best.t, best.axis);
    }

    /// <summary>Every collider on <paramref name="mask"/> along the ray; see <see cref="Physics2D.RaycastAll"/>.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float maxDistance, LayerMask mask, List<RaycastHit2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncOncePerFrame();
        NextStamp();
        // Needed only to satisfy the ref parameter: with a list given, hits go there and this
        // stays untouched.
        var unused = new RayBest { slot = -1, t = float.PositiveInfinity };
        if (!TryNormalize(direction, out var d))
        {
            PointCandidates(origin, mask, results, ref unused);
        }
        else if (maxDistance >= 0f)
        {
            CastRay(origin, d, maxDistance, mask, results, ref unused);
        }

        FlushReindex();
        // Hits arrive with oversized colliders first, then cell by cell, so they need sorting. The
        // span sort is not stable; the comparison's creation order is what settles equal
        // distances.
        CollectionsMarshal.AsSpan(results).Sort(ByDistanceThenCreation);
        return results.Count;
    }

    /// <summary>The earliest-created collider on <paramref name="mask"/> overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, LayerMask mask)
    {
        SyncOncePerFrame();
        NextStamp();
        // The negated comparison rejects a NaN radius as well as a negative one. Radius 0 is
        // allowed and finds boxes that contain or touch the point.
        if (!(radius >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return null;
        }

        var bestSlot = -1;
        var bestSerial = int.MaxValue;
        for (var i = 0; i < _large.Count; i++)
        {
            ref var e = ref _entries[_large[i]];
            // The filed bounds serve as a cheap first test; TestCircle then decides on the exact
            // ones.
            if (DistanceSquaredToBox(point, e.fatMinX, e.fatMinY, e.fatMaxX, e.fatMaxY) <= radius * radius)
            {
                TestCircle(_large[i], point, radius, mask, ref bestSlot, ref bestSerial);
            }
        }

        if (_maxCx >= _minCx)
        {
            // Limiting the range to cells that were ever occupied keeps a huge circle cheap: with
            // occupied columns 0 to 3, a circle at x = 1 of radius 100 visits 4 columns, not about
            // 100.
            var x0 = Math.Max(_minCx, CellOf(point.X - radius));
            var x1 = Math.Min(_maxCx, CellOf(point.X + radius));
            var y0 = Math.Max(_minCy, CellOf(point.Y - radius));
            var y1 = Math.Min(_maxCy, CellOf(point.Y + radius));
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cy = y0; cy <= y1; cy++)
                {
                    foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem2D>.Key(cx, cy)))
                    {
                        if (DistanceSquaredToBox(point, item.MinX, item.MinY, item.MaxX, item.MaxY) <= radius * radius)
                        {
                            TestCircle(item.Slot, point, radius, mask, ref bestSlot, ref bestSerial);
                        }
                    }
                }
            }
        }

        FlushReindex();
        return bestSlot < 0 ? null : _entries[bestSlot].collider;
    }

    internal void Register(Collider2D collider, GameClock clock)
    {
        // A collider belongs to one world at a time, so registering it again does nothing.
        if (collider.World is not null)
        {
            return;
        }

        _clock ??= clock;
        var slot = Slots.Take(ref _entries, _free, ref _highWater);

        // A slot still on the moved list stays there: it is looked at again at the next catch-up.
        ref var e = ref _entries[slot];
        // The cell range 0 to -1 is empty, so the first Reindex has nothing to remove and cannot
        // mistake the entry for one already filed. The moved flag is carried over because it must
        // agree with the moved list.
        e = new Entry { collider = collider, transform = collider.Transform, serial = collider.Serial, cx1 = -1, cy1 = -1, moved = e.moved };
        collider.Slot = slot;
        collider.World = this;
        // Slot and World are set first, because the watcher callback passes both on to MarkMoved.
        collider.Transform.AddWatcher(collider);
        ReadBounds(ref e);
        Reindex(slot);
    }

    internal void Unregister(Collider2D collider)
    {
        // Makes a second call harmless; otherwise the same slot would be pushed twice and later
        // shared by two colliders.
        if (collider.World != this)
        {
            return;
        }

        var slot = collider.Slot;
        // Has to run before the entry is reset, as it reads from the entry which cells to empty.
        ClearCells(slot);
        collider.Transform.RemoveWatcher(collider);
        _entries[slot] = new Entry { moved = _entries[slot].moved };
        _free.Push(slot);
        collider.Slot = -1;
        collider.World = null;
    }

    /// <summary>The collider's transform changed: it is re-read at the next catch-up.</summary>
    internal void MarkMoved(int slot)
    {
        ref var e = ref _entries[slot];
        if (!e.moved)
        {
            e.moved = true;
            _moved.Add(slot);
        }
    }

    /// <summary>
    /// Catch-up and queries compare only the transform's version, which says nothing about a new
    /// size or offset, so the bounds are read here at once.
    /// </summary>
    internal void Refresh(Collider2D collider)
    {
        if (collider.World != this)
        {
            return;
        }

        ref var e = ref _entries[collider.Slot];
        ReadBounds(ref e);
        if (!e.InsideFat)
        {
            Reindex(collider.Slot);
        }
    }

    /// <summary>
    /// Floor, not a plain cast, keeps negative positions apart: -0.5 gives -0.25 and so cell -1,
    /// where a cast would give 0 and make that cell double width.
    /// </summary>
    private static int CellOf(float v) => (int)MathF.Floor(v * InverseCellSize);

    private static bool TryNormalize(Vector2 v, out Vector2 unit)
    {
        var length = v.Length();
        // NaN fails the first comparison and infinity the second, so only a usable length is
        // divided by.
        if (length > 1e-12f && float.IsFinite(length))
        {
            unit = v / length;
            return true;
        }

        unit = Vector2.Zero;
        return false;
    }

    private static int CompareHits(RaycastHit2D a, RaycastHit2D b)
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    }

    private static RaycastHit2D MakeHit(Collider2D collider, Vector2 origin, Vector2 d, float t, int axis)
    {
        // The normal of an entered side points back against the ray: moving right into a left side
        // gives (-1, 0). Any other axis value means the query began inside the box, and the normal
        // is the reversed direction.
        var normal = axis switch
        {
            0 => new Vector2(-MathF.Sign(d.X), 0f),
            1 => new Vector2(0f, -MathF.Sign(d.Y)),
            _ => -d,
        };
        return new RaycastHit2D(collider, origin + (d * t), t, normal);
    }

    /// <summary>Slab test of the ray against a box, from distance 0 to <paramref name="maxT"/>; axis −1 when it starts inside.</summary>
    private static bool RayBox(Vector2 o, Vector2 d, float minX, float minY, float maxX, float maxY, float maxT, out float t, out int axis)
    {
        // Starting at 0 ignores sides behind the origin, so a ray that starts inside keeps t = 0
        // and axis -1.
        var tMin = 0f;
        var tMax = maxT;
        axis = -1;
        t = 0f;
        // A ray parallel to these sides never crosses them, and dividing by zero could yield NaN
        // for an origin on an edge. The origin just has to lie between them, edges included.
        if (d.X == 0f)
        {
            if (!(o.X >= minX && o.X <= maxX))
            {
                return false;
            }
        }
        else
        {
            var inv = 1f / d.X;
            var t1 = (minX - o.X) * inv;
            var t2 = (maxX - o.X) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The box is entered once both slabs are, so the larger near distance counts. From (0,
            // 0) along (1, 0), a box with x 2 to 3 and y -1 to 1 gives t1 = 2, t2 = 3, hence t = 2
            // and axis 0.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = 0;
            }

            tMax = MathF.Min(tMax, t2);
            // Written as a negation so that NaN counts as a miss.
            if (!(tMin <= tMax))
            {
                return false;
            }
        }

        if (d.Y == 0f)
        {
            if (!(o.Y >= minY && o.Y <= maxY))
            {
                return false;
            }
        }
        else
        {
            var inv = 1f / d.Y;
            var t1 = (minY - o.Y) * inv;
            var t2 = (maxY - o.Y) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // Strictly greater, so a ray entering exactly through a corner keeps axis 0.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = 1;
            }

            tMax = MathF.Min(tMax, t2);
            if (!(tMin <= tMax))
            {
                return false;
            }
        }

        t = tMin;
        return true;
    }

    private static float DistanceSquaredToBox(Vector2 p, float minX, float minY, float maxX, float maxY)
    {
        // Gap to the box along x, 0 when within it: for p.X = 5 and a box from 1 to 3 it is 2.
        var dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
        var dy = MathF.Max(MathF.Max(minY - p.Y, 0f), p.Y - maxY);
        return (dx * dx) + (dy * dy);
    }

    private void SyncOncePerFrame()
    {
        // Without a clock no collider was ever registered, so there is nothing to read.
        if (_clock is null || _clock.FrameCount == _syncedFrame)
        {
            return;
        }

        _syncedFrame = _clock.FrameCount;
        SyncTransforms();
    }

    private void NextStamp()
    {
        // Before the counter can overflow, all stamps in use go back to 0 and counting resumes at
        // 1. Queries therefore never run with stamp 0, the value a new entry starts with.
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _highWater; i++)
            {
                _entries[i].stamp = 0;
            }

            _stamp = 1;
        }
    }

    private void CastRay(Vector2 o, Vector2 d, float maxT, LayerMask mask, List<RaycastHit2D>? all, ref RayBest best)
    {
        // Oversized colliders are in no cell, so they are tested first; a hit among them can
        // already shorten the walk below.
        for (var i = 0; i < _large.Count; i++)
        {
            ref var e = ref _entries[_large[i]];
            if (RayBox(o, d, e.fatMinX, e.fatMinY, e.fatMaxX, e.fatMaxY, maxT, out _, out _))
            {
                TestRay(_large[i], o, d, maxT, mask, all, ref best);
            }
        }

        if (_maxCx < _minCx)
        {
            return;
        }

        // Walk only the part of the ray that crosses occupied cells, cell by cell in order of distance.
        var region = new Vector2(_minCx * CellSize, _minCy * CellSize);
        // The last cell's far edge lies one cell further, hence the + 1.
        var regionMax = new Vector2((_maxCx + 1) * CellSize, (_maxCy + 1) * CellSize);
        if (!RayBox(o, d, region.X, region.Y, regionMax.X, regionMax.Y, maxT, out var tStart, out _))
        {
            return;
        }

        var start = o + (d * tStart);
        // Rounding or a start on the far edge can land one cell outside: with _maxCx = 3, entering
        // at x = 8 gives cell 4, which is clamped to 3.
        var cx = Math.Clamp(CellOf(start.X), _minCx, _maxCx);
        var cy = Math.Clamp(CellOf(start.Y), _minCy, _maxCy);
        var stepX = Math.Sign(d.X);
        var stepY = Math.Sign(d.Y);
        // Distance from the ray's origin, not from start, to the next vertical cell border. With
        // o.X = 1 and d.X = 0.6 in cell 0 it is (2 - 1) / 0.6, about 1.67, and each further border
        // adds 2 / 0.6, about 3.33. An axis without movement gets infinity and is never stepped.
        var tNextX = stepX == 0 ? float.PositiveInfinity : ((((cx + (stepX > 0 ? 1 : 0)) * CellSize) - o.X) / d.X);
        var tNextY = stepY == 0 ? float.PositiveInfinity : ((((cy + (stepY > 0 ? 1 : 0)) * CellSize) - o.Y) / d.Y);
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d.Y);
        while (true)
        {
            foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem2D>.Key(cx, cy)))
            {
                if (RayBox(o, d, item.MinX, item.MinY, item.MaxX, item.MaxY, maxT, out _, out _))
                {
                    TestRay(item.Slot, o, d, maxT, mask, all, ref best);
                }
            }

            // Distance at which the ray leaves this cell. A hit at 1.2 with an exit at 1.67 ends a
            // nearest-hit walk, while a hit at 2.1, found early through a box reaching into the
            // next cell, does not.
            var cellExit = MathF.Min(tNextX, tNextY);

            // Anything not met yet is hit only beyond this cell, so a nearer hit ends the walk.
            if ((all is null && best.slot >= 0 && best.t < cellExit) || cellExit > maxT)
            {
                return;
            }

            // At an exact corner Y steps first and X on the next pass, so the walk passes through
            // a neighbouring cell instead of jumping diagonally.
            if (tNextX < tNextY)
            {
                cx += stepX;
                tNextX += tDeltaX;
                // The step direction never changes, so a ray that has left the occupied range
                // cannot come back.
                if (cx < _minCx || cx > _maxCx)
                {
                    return;
                }
            }
            else
            {
                cy += stepY;
                tNextY += tDeltaY;
                if (cy < _minCy || cy > _maxCy)
                {
                    return;
                }
            }
        }
    }

    private void TestRay(int slot, Vector2 o, Vector2 d, float maxT, LayerMask mask, List<RaycastHit2D>? all, ref RayBest best)
    {
        ref var e = ref _entries[slot];
        if (e.stamp == _stamp)
        {
            return;
        }

        // Marked before the tests, so a rejected collider is not examined again in its other
        // cells.
        e.stamp = _stamp;
        Reverify(ref e, slot);
        if (!RayBox(o, d, e.minX, e.minY, e.maxX, e.maxY, maxT, out var t, out var axis))
        {
            return;
        }

        var collider = e.collider!;
        // Layer and liveness are read at query time, so changing them needs no refiling.
        if (!mask.Contains(collider.GameObject.Layer) || !collider.IsLive)
        {
            return;
        }

        if (all is not null)
        {
            all.Add(MakeHit(collider, o, d, t, axis));
        }
        else if (t < best.t || (t == best.t && e.serial < best.serial))
        {
            best = new RayBest { slot = slot, t = t, serial = e.serial, axis = axis };
        }
    }

    private void PointCandidates(Vector2 p, LayerMask mask, List<RaycastHit2D>? all, ref RayBest best)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }

        for (var i = 0; i < _large.Count; i++)
        {
            ref var e = ref _entries[_large[i]];
            if (p.X >= e.fatMinX && p.X <= e.fatMaxX && p.Y >= e.fatMinY && p.Y <= e.fatMaxY)
            {
                TestPoint(_large[i], p, mask, all, ref best);
            }
        }

        // One cell is enough, because a collider is filed under every cell its enlarged bounds
        // touch.
        foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem2D>.Key(CellOf(p.X), CellOf(p.Y))))
        {
            if (p.X >= item.MinX && p.X <= item.MaxX && p.Y >= item.MinY && p.Y <= item.MaxY)
            {
                TestPoint(item.Slot, p, mask, all, ref best);
            }
        }
    }

    private void TestPoint(int slot, Vector2 p, LayerMask mask, List<RaycastHit2D>? all, ref RayBest best)
    {
        ref var e = ref _entries[slot];
        if (e.stamp == _stamp)
        {
            return;
        }

        e.stamp = _stamp;
        Reverify(ref e, slot);
        if (!(p.X >= e.minX && p.X <= e.maxX && p.Y >= e.minY && p.Y <= e.maxY))
        {
            return;
        }

        var collider = e.collider!;
        if (!mask.Contains(collider.GameObject.Layer) || !collider.IsLive)
        {
            return;
        }

        if (all is not null)
        {
            all.Add(new RaycastHit2D(collider, p, 0f, Vector2.Zero));
        }
        else if (e.serial < best.serial || best.slot < 0)
        {
            // All hits are at distance 0, so creation order alone decides. The slot check above
            // lets the first one in, since the starting serial is 0. Axis -2 is neither side, so
            // MakeHit falls back to the reversed, here zero, direction.
            best = new RayBest { slot = slot, t = 0f, serial = e.serial, axis = -2 };
        }
    }

    private void TestCircle(int slot, Vector2 p, float r, LayerMask mask, ref int bestSlot, ref int bestSerial)
    {
        ref var e = ref _entries[slot];
        // A collider created later than the best so far cannot win, so it is skipped before the
        // cost of re-reading it.
        if (e.stamp == _stamp || e.serial >= bestSerial)
        {
            return;
        }

        e.stamp = _stamp;
        Reverify(ref e, slot);
        if (DistanceSquaredToBox(p, e.minX, e.minY, e.maxX, e.maxY) > r * r)
        {
            return;
        }

        var collider = e.collider!;
        if (mask.Contains(collider.GameObject.Layer) && collider.IsLive)
        {
            bestSlot = slot;
            bestSerial = e.serial;
        }
    }

    /// <summary>Re-reads a candidate that moved since it was filed; refiling waits until the query is over.</summary>
    private void Reverify(ref Entry e, int slot)
    {
        if (e.transform!.Version == e.version)
        {
            return;
        }

        ReadBounds(ref e);
        // The flag keeps a slot from being queued twice.
        if (!e.InsideFat && !e.pendingReindex)
        {
            e.pendingReindex = true;
            _reindex.Add(slot);
        }
    }

    private void FlushReindex()
    {
        for (var i = 0; i < _reindex.Count; i++)
        {
            var slot = _reindex[i];
            ref var e = ref _entries[slot];
            // Skips a slot that was freed or already refiled since it was queued.
            if (e.collider is not null && e.pendingReindex)
            {
                Reindex(slot);
            }
        }

        _reindex.Clear();
    }

    /// <summary>
    /// Bounds and version are stored together; an equal version later is taken as proof that the
    /// bounds are current.
    /// </summary>
    private static void ReadBounds(ref Entry e)
    {
        e.collider!.GetWorldBounds(out e.minX, out e.minY, out e.maxX, out e.maxY);
        e.version = e.transform!.Version;
    }

    /// <summary>Files the entry under its bounds enlarged by the margin, touching the hash only when its cells change.</summary>
    private void Reindex(int slot)
    {
        ref var e = ref _entries[slot];
        e.pendingReindex = false;
        var finite = float.IsFinite(e.minX) && float.IsFinite(e.minY) && float.IsFinite(e.maxX) && float.IsFinite(e.maxY);
        if (!finite)
        {
            // A collider at a non-finite place cannot be found; it is filed nowhere until it comes back.
            ClearCells(slot);
            // Comparisons with NaN are false, so InsideFat stays false and the next re-read brings
            // the entry back here to be filed.
            e.fatMinX = e.fatMinY = e.fatMaxX = e.fatMaxY = float.NaN;
            return;
        }

        e.fatMinX = e.minX - Margin;
        e.fatMinY = e.minY - Margin;
        e.fatMaxX = e.maxX + Margin;
        e.fatMaxY = e.maxY + Margin;
        var cx0 = CellOf(e.fatMinX);
        var cy0 = CellOf(e.fatMinY);
        var cx1 = CellOf(e.fatMaxX);
        var cy1 = CellOf(e.fatMaxY);
        // 16 by 16 cells make 256 and stay in the grid; 17 by 16 make 272 and go to the large
        // list. The product is taken as long so it cannot overflow int.
        var large = ((long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1)) > MaxCellsPerCollider;
        var item = new CellItem2D(slot, e.fatMinX, e.fatMinY, e.fatMaxX, e.fatMaxY);
        // A unit box moving from x = 0.8 to 1.2 leaves its filed range 0.05 to 1.55, yet the new
        // one, 0.45 to 1.95, is still in column 0. A new or cleared entry never matches, as its
        // range is empty.
        if (!large && !e.isLarge && cx0 == e.cx0 && cy0 == e.cy0 && cx1 == e.cx1 && cy1 == e.cy1)
        {
            // Same cells: only the copies of the enlarged bounds change.
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var cy = cy0; cy <= cy1; cy++)
                {
                    _hash.Update(SpatialHash<CellItem2D>.Key(cx, cy), item);
                }
            }

            return;
        }

        // Must come before the new range is stored, or the old cells could no longer be found and
        // would keep stale items.
        ClearCells(slot);
        if (large)
        {
            // The cell range stays empty after ClearCells, so the entry is either on the large
            // list or in cells, not both.
            e.isLarge = true;
            _large.Add(slot);
            return;
        }

        e.cx0 = cx0;
        e.cy0 = cy0;
        e.cx1 = cx1;
        e.cy1 = cy1;
        for (var cx = cx0; cx <= cx1; cx++)
        {
            for (var cy = cy0; cy <= cy1; cy++)
            {
                _hash.Add(SpatialHash<CellItem2D>.Key(cx, cy), item);
            }
        }

        _minCx = Math.Min(_minCx, cx0);
        _minCy = Math.Min(_minCy, cy0);
        _maxCx = Math.Max(_maxCx, cx1);
        _maxCy = Math.Max(_maxCy, cy1);
    }

    private void ClearCells(int slot)
    {
        ref var e = ref _entries[slot];
        if (e.isLarge)
        {
            _large.Remove(slot);
            e.isLarge = false;
        }

        for (var cx = e.cx0; cx <= e.cx1; cx++)
        {
            for (var cy = e.cy0; cy <= e.cy1; cy++)
            {
                _hash.Remove(SpatialHash<CellItem2D>.Key(cx, cy), slot);
            }
        }

        // Leaves an empty range, so calling this again removes nothing.
        e.cx0 = e.cy0 = 0;
        e.cx1 = e.cy1 = -1;
    }

    /// <summary>
    /// Nearest hit so far: slot is -1 for none, serial breaks ties, and axis is 0 or 1 for the side
    /// entered, negative when the query began inside.
    /// </summary>
    private struct RayBest
    {
        public int slot;
        public float t;
        public int serial;
        public int axis;
    }

    /// <summary>
    /// State of one slot. Change it through a ref into the array; changes to a copy would be lost.
    /// </summary>
    private struct Entry
    {
        public Collider2D? collider;
        public Transform? transform;
        public int serial;
        /// <summary>
        /// The transform's version when the exact bounds were last read.
        /// </summary>
        public int version;
        public int stamp;
        public bool pendingReindex;
        public bool isLarge;
        public bool moved;
        public float minX;
        public float minY;
        public float maxX;
        public float maxY;
        /// <summary>
        /// Bounds as filed, margin included; each cell item holds a copy, so Reindex has to update
        /// both.
        /// </summary>
        public float fatMinX;
        public float fatMinY;
        public float fatMaxX;
        public float fatMaxY;
        /// <summary>
        /// Inclusive range of the cells holding this entry; an end below its start means none.
        /// </summary>
        public int cx0;
        public int cy0;
        public int cx1;
        public int cy1;

        public readonly bool InsideFat => minX >= fatMinX && minY >= fatMinY && maxX <= fatMaxX && maxY <= fatMaxY;
    }
}
