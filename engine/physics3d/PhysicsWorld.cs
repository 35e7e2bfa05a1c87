/*
 * Keeps colliders in numbered slots and files each one's box, enlarged by a margin, into hashed
 * grid cells or, when it covers too many cells, into a plain list. Queries gather candidates from
 * both, re-read those that have moved, and test exact shapes. A shared stamp stops a collider
 * found in several cells from being tested twice, so a visitor must not start another query.
 * Refiling waits until a walk has ended. Tick syncs transforms, works out which trigger pairs are
 * new, and then runs the callbacks, in that order; controller sweeps between ticks add their
 * trigger touches to the same pairs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Collision;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Physics3D;

/// <summary>
/// The host's 3D collision world behind <see cref="Physics"/>: colliders filed in a uniform grid hash of
/// 2-unit cells, ray and sphere queries, the character controllers' sweeps, and the trigger contacts, which it
/// reports in the physics phase of every frame.
/// </summary>
/// <remarks>
/// Moves are noticed as in <see cref="Physics2D.Physics2DWorld"/>: a collider's transform tells the world of each change,
/// and the colliders that moved are re-read once per frame (at the first query, and again in the physics phase
/// before contacts are worked out); candidates a query meets are re-read if they moved, within a quarter-unit
/// margin. The triggers are kept in a list of their own, in creation order, so contacts are looked for around
/// them without going through every collider.
/// A contact is a pair of colliders, at least one a trigger, whose shapes overlap at the physics phase or
/// that a controller's move swept through since the last one. A pair reports once when it begins, to every
/// enabled component of both objects (the earlier created collider's object first; pairs in creation order),
/// and again only after it has ended.
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    /// <summary>
    /// Boxes are filed this much larger on each side, so a collider that drifts by 0.2 units from
    /// where it was filed keeps its cells, while one that drifts by 0.3 is refiled.
    /// </summary>
    private const float Margin = 0.25f;
    /// <summary>
    /// Above this a collider goes to the _large list instead of the grid. A 40 × 1 × 40 floor with
    /// its corner at the origin covers 22 × 2 × 22 = 968 cells once enlarged, so it counts as
    /// large.
    /// </summary>
    private const int MaxCellsPerCollider = 512;

    // Overlap shallower than this on a side axis is contact, not collision (the controller rests on a floor).
    private const float Tolerance = CharacterController.ContactTolerance;

    private readonly SpatialHash<CellItem3D> _hash = new();
    private readonly Stack<int> _free = new();
    /// <summary>
    /// Slots found outside their filed bounds during a query. They wait here because refiling would
    /// change the cells and the _large list while they are being walked.
    /// </summary>
    private readonly List<int> _reindex = new();
    private readonly List<int> _large = new();
    /// <summary>
    /// Slots whose transform changed since the last catch-up; Entry.moved keeps a slot from being
    /// listed twice.
    /// </summary>
    private readonly List<int> _moved = new();

    // Slots of the registered triggers, in creation order.
    private readonly List<int> _triggers = new();
    /// <summary>
    /// Scratch list of the triggers met by the current Sweep, tested once the allowed distance is
    /// known.
    /// </summary>
    private readonly List<int> _sweepTriggers = new();
    private readonly List<Contact> _began = new();
    /// <summary>
    /// Pairs recorded by controller sweeps since the last physics phase; FindContacts uses them up
    /// and clears them.
    /// </summary>
    private readonly List<Contact> _touches = new();
    private readonly List<Component> _dispatch = new();
    private readonly Action<Component> _triggerEnter;
    private GameObject? _other;
    /// <summary>
    /// Pair keys of the contacts that held at the last physics phase. A pair missing from the next
    /// set has ended and may report again later. The two sets are swapped, not rebuilt.
    /// </summary>
    private HashSet<ulong> _contacts = new();
    private HashSet<ulong> _nextContacts = new();
    /// <summary>
    /// Indexed by slot. Register passes the array by reference to take a slot, so a ref to an entry
    /// must not be held across a registration.
    /// </summary>
    private Entry[] _entries = new Entry[256];
    private int _highWater;
    /// <summary>
    /// Number of the current query. An entry carrying the same number has already been looked at in
    /// it.
    /// </summary>
    private int _stamp;
    private long _syncedFrame = -1;
    private GameClock? _clock;
    /// <summary>
    /// Range of cells that have ever held a collider. It only grows, and it bounds the cell loops
    /// and the ray walk.
    /// </summary>
    private Cells _occupied = Cells.Empty;

    public PhysicsWorld()
    {
        // Made once: the object a contact is delivered about is read from _other, so delivering allocates nothing.
        _triggerEnter = c => c.InvokeTriggerEnter(_other!);
    }

    public FramePhase Phase => FramePhase.Physics;

    public int Order => 0;

    /// <summary>How many colliders can currently be found (enabled, on active objects).</summary>
    public int Count => _highWater - _free.Count;

    /// <summary>Re-reads every collider whose transform changed since it was last read.</summary>
    public void SyncTransforms()
    {
        if (_moved.Count > 0)
        {
            // In slot order, as a check of every collider would meet them: the cells fill in the same order.
            CollectionsMarshal.AsSpan(_moved).Sort();
            for (var i = 0; i < _moved.Count; i++)
            {
                var slot = _moved[i];
                ref var e = ref _entries[slot];
                e.moved = false;
                // The slot may have been emptied since it was marked, or a query or Refresh may
                // already have read this version; both need no work here.
                if (e.collider is not null && e.transform!.Version != e.version)
                {
                    ReadShape(ref e, slot);
                    if (!e.InsideFat)
                    {
                        Reindex(slot);
                    }
                }
            }

            _moved.Clear();
        }

        // Also refiles colliders that an earlier query found outside their bounds, even when
        // nothing is on the moved list.
        FlushReindex();
    }

    /// <summary>The nearest collider along the ray; see <see cref="Physics.Raycast(Vector3, Vector3, float, LayerMask, out RaycastHit, bool)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool queryTriggers, out RaycastHit hit)
    {
        SyncOncePerFrame();
        NextStamp();
        hit = default;
        var query = new RayQuery { mask = mask, triggers = queryTriggers, origin = origin, slot = -1, t = float.PositiveInfinity };
        // Written as a negated comparison so that a NaN distance is refused along with negative
        // ones; positive infinity is accepted.
        if (!IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            // A ray without a direction tests the point itself.
            query.maxT = 0f;
            ForCells(origin, origin, ref query, static (PhysicsWorld w, int slot, ref RayQuery q) => w.TestRay(slot, ref q));
        }
        else
        {
            // With a unit direction, every t along the ray is a distance in world units and can be
            // compared with maxDistance directly.
            query.direction = direction / length;
            query.maxT = maxDistance;
            CastRay(ref query);
        }

        FlushReindex();
        if (query.slot < 0)
        {
            return false;
        }

        hit = new RaycastHit(_entries[query.slot].collider, origin + (query.direction * query.t), query.normal, query.t);
        return true;
    }

    /// <summary>Whether any collider on <paramref name="mask"/> overlaps the sphere (touching counts).</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, bool queryTriggers) =>
        OverlapSphereCore(center, radius, mask, queryTriggers, null) > 0;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, in creation order.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool queryTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        OverlapSphereCore(center, radius, mask, queryTriggers, results);
        // Candidates arrive in cell order, which depends on position, so creation order has to be
        // restored here.
        results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }

    /// <summary>Brings every collider up to date, then reports the trigger contacts that began since the last frame.</summary>
    public void Tick(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _clock ??= host.Clock;
        // Marks the frame as synced, so queries made from the trigger callbacks do not run a
        // second full catch-up. The sync below runs even if a query already caused one this frame.
        _syncedFrame = host.Clock.FrameCount;
        SyncTransforms();
        FindContacts();
        Dispatch();
    }

    internal void Register(Collider collider, GameClock clock)
    {
        if (collider.World is not null)
        {
            return;
        }

        _clock ??= clock;
        // The steps below depend on their order: the entry needs its serial before ReadShape can
        // place a trigger in the sorted list, and its shape before Reindex can file it. Cells must
        // be set to Empty explicitly, because a default Cells value means the single cell 0, 0, 0.
        var slot = Slots.Take(ref _entries, _free, ref _highWater);

        // A slot still on the moved list stays there: it is looked at again at the next catch-up.
        _entries[slot] = new Entry { collider = collider, transform = collider.Transform, serial = collider.Serial, cells = Cells.Empty, moved = _entries[slot].moved };
        collider.Slot = slot;
        collider.World = this;
        collider.Transform.AddWatcher(collider);
        ReadShape(ref _entries[slot], slot);
        Reindex(slot);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        var slot = collider.Slot;
        // Cells and trigger membership are undone while the entry still holds its cell range and
        // serial; resetting the entry first would leave stale items in the grid and in the trigger
        // list.
        ClearCells(slot);
        if (_entries[slot].isTrigger)
        {
            RemoveTrigger(slot);
        }

        collider.Transform.RemoveWatcher(collider);
        _entries[slot] = new Entry { moved = _entries[slot].moved };
        _free.Push(slot);
        collider.Slot = -1;
        collider.World = null;
    }

    internal void Refresh(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        ref var e = ref _entries[collider.Slot];
        ReadShape(ref e, collider.Slot);
        if (!e.InsideFat)
        {
            Reindex(collider.Slot);
        }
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

    internal void SyncOncePerFrame()
    {
        // The clock is unknown until the first Register or Tick, and before that there are no
        // colliders to sync. Transforms changed later in the same frame are picked up by Reverify
        // when a query meets the collider.
        if (_clock is null || _clock.FrameCount == _syncedFrame)
        {
            return;
        }

        _syncedFrame = _clock.FrameCount;
        SyncTransforms();
    }

    /// <summary>
    /// How far the mover's box can move along the request's axis before it comes within the skin of a solid
    /// collider (not a trigger, not on the mover's own object or below it, not on its own layer unless that is
    /// the default layer 0); colliders it already overlaps do not hold it. The triggers the mover's real
    /// (rounded) shape sweeps through are recorded as touches.
    /// </summary>
    internal float Sweep(in SweepRequest request, out bool blocked, out float blockerTop)
    {
        blocked = false;
        blockerTop = float.NaN;
        // The sign of delta gives the direction and the result has the same sign, or is zero. A
        // zero or non-finite delta returns before any collider is looked at.
        var delta = request.delta;
        if (delta == 0f || !float.IsFinite(delta))
        {
            return 0f;
        }

        NextStamp();
        var axis = request.axis;
        var sweptMin = request.min;
        var sweptMax = request.max;
        if (delta > 0f)
        {
            sweptMax[axis] += delta;
        }
        else
        {
            sweptMin[axis] += delta;
        }

        // The allowed distance starts at the whole move, and TestSweep shortens it for each nearer
        // blocker.
        var state = new SweepState { request = request, allowed = delta, blockerTop = float.NaN, sweptMin = sweptMin, sweptMax = sweptMax };
        _sweepTriggers.Clear();
        ForCells(sweptMin, sweptMax, ref state, static (PhysicsWorld w, int slot, ref SweepState s) => w.TestSweep(slot, ref s));
        FlushReindex();

        // Triggers were gathered along the full requested move, but the mover may stop earlier.
        // They are tested again against the core stretched by the allowed distance only, so a
        // trigger behind a wall is not touched.
        if (request.recordTouches && _sweepTriggers.Count > 0)
        {
            var coreMin = request.coreMin;
            var coreMax = request.coreMax;
            if (state.allowed > 0f)
            {
                coreMax[axis] += state.allowed;
            }
            else
            {
                coreMin[axis] += state.allowed;
            }

            for (var i = 0; i < _sweepTriggers.Count; i++)
            {
                ref var e = ref _entries[_sweepTriggers[i]];
                if (e.shape.Overlaps(coreMin, coreMax, request.radius))
                {
                    RecordTouch(request.self, e.collider!);
                }
            }
        }

        blocked = state.blocked;
        blockerTop = state.blockerTop;
        return state.allowed;
    }

    /// <summary>
    /// The highest top among the solid colliders the mover's box overlaps (by more than the tolerance), or
    /// negative infinity when it overlaps none: a moving piece that came down onto a character lifts it.
    /// </summary>
    internal float OverlapTop(in SweepRequest request)
    {
        NextStamp();
        var state = new SweepState { request = request, sweptMin = request.min, sweptMax = request.max, blockerTop = float.NegativeInfinity };
        ForCells(request.min, request.max, ref state, static (PhysicsWorld w, int slot, ref SweepState s) => w.TestOverlapTop(slot, ref s));
        FlushReindex();
        return state.blockerTop;
    }

    private void TestOverlapTop(int slot, ref SweepState s)
    {
        ref var e = ref _entries[slot];
        if (e.stamp == _stamp || e.collider == s.request.self)
        {
            return;
        }

        e.stamp = _stamp;
        Reverify(ref e, slot);
        // Unlike TestSweep, triggers are simply ignored here, since only solids can lift the
        // mover.
        if (e.isTrigger || !e.collider!.IsLive || e.collider.Transform.IsChildOf(s.request.self.Transform))
        {
            return;
        }

        if (s.request.ownLayer != 0 && e.collider.GameObject.Layer == s.request.ownLayer)
        {
            return;
        }

        var min = s.request.min;
        var max = s.request.max;
        for (var k = 0; k < 3; k++)
        {
            // On all three axes the overlap must be deeper than ten tolerances, 0.01 units, so a
            // mover merely resting against a solid is not counted as inside it.
            if (min[k] + (10f * Tolerance) >= e.max[k] || max[k] - (10f * Tolerance) <= e.min[k])
            {
                return;
            }
        }

        s.blockerTop = MathF.Max(s.blockerTop, e.max.Y);
    }

    /// <summary>
    /// The world and the state are passed in, the state by reference, so the visitors can be static
    /// lambdas that capture nothing and still write their results back.
    /// </summary>
    private delegate void CellVisitor<TState>(PhysicsWorld world, int slot, ref TState state)
        where TState : struct;

    /// <summary>
    /// The smaller number goes in the upper half, so (7, 3) and (3, 7) give the same key.
    /// AddContact passes serials rather than slots, because a slot is reused after its collider
    /// leaves.
    /// </summary>
    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Rounds down rather than towards zero, so cells stay equal in width across the origin: 3.9
    /// falls in cell 1 and -0.5 in cell -1.
    /// </summary>
    private static int CellOf(float v) => (int)MathF.Floor(v * InverseCellSize);

    /// <summary>
    /// Touching faces count as overlap. A NaN bound makes a comparison false, so such a box meets
    /// nothing.
    /// </summary>
    private static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private void ReadShape(ref Entry e, int slot)
    {
        // Brings the entry's shape, bounds, version and trigger membership up to date but does not
        // touch the grid. The caller must check InsideFat afterwards and refile, or queue the
        // refiling.
        var collider = e.collider!;
        e.shape = collider.GetWorldShape();
        e.min = e.shape.Min;
        e.max = e.shape.Max;
        e.version = e.transform!.Version;
        if (e.isTrigger != collider.IsTrigger)
        {
            e.isTrigger = collider.IsTrigger;
            if (e.isTrigger)
            {
                AddTrigger(slot, e.serial);
            }
            else
            {
                RemoveTrigger(slot);
            }
        }
    }

    /// <summary>Where a trigger of that creation serial is, or belongs, in the trigger list.</summary>
    private int TriggerIndex(int serial)
    {
        // Binary search for the first trigger whose serial is not smaller: with serials 2, 5 and
        // 9, asking for 5 gives 1 and asking for 6 gives 2. It relies on the slots in the list
        // still having their serials in _entries.
        var lo = 0;
        var hi = _triggers.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[_triggers[mid]].serial < serial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void AddTrigger(int slot, int serial) => _triggers.Insert(TriggerIndex(serial), slot);

    private void RemoveTrigger(int slot)
    {
        var i = TriggerIndex(_entries[slot].serial);
        // The search also returns a position for a trigger that is not in the list, so the slot is
        // compared before anything is removed.
        if (i < _triggers.Count && _triggers[i] == slot)
        {
            _triggers.RemoveAt(i);
        }
    }

    private void RecordTouch(Collider mover, Collider trigger)
    {
        // The earlier created collider goes first, as Dispatch expects. The same pair may be
        // recorded by several sweeps; AddContact merges the repeats.
        _touches.Add(mover.Serial < trigger.Serial ? new Contact(mover, trigger) : new Contact(trigger, mover));
    }

    private void NextStamp()
    {
        // Before the counter can overflow, all used entries go back to 0 and counting restarts at
        // 1. Without the reset, an old stamp could equal a new one and hide a collider from a
        // query.
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _highWater; i++)
            {
                _entries[i].stamp = 0;
            }

            _stamp = 1;
        }
    }

    /// <summary>Visits every filed slot whose cells touch the box, plus the oversized colliders, each at most once per stamp.</summary>
    private void ForCells<TState>(Vector3 min, Vector3 max, ref TState state, CellVisitor<TState> visit)
        where TState : struct
    {
        // The filter here uses the enlarged bounds, so a visitor still has to test the real shape.
        // A collider filed in several cells can reach the visitor several times, and it is the
        // visitor's stamp check that drops the repeats.
        for (var i = 0; i < _large.Count; i++)
        {
            ref var e = ref _entries[_large[i]];
            if (BoxesOverlap(min, max, e.fatMin, e.fatMax))
            {
                visit(this, _large[i], ref state);
            }
        }

        if (_occupied.IsEmpty || !IsFinite(min) || !IsFinite(max))
        {
            return;
        }

        // Clipping to the occupied range keeps a very long box from walking empty cells.
        var x0 = Math.Max(_occupied.X0, CellOf(min.X));
        var y0 = Math.Max(_occupied.Y0, CellOf(min.Y));
        var z0 = Math.Max(_occupied.Z0, CellOf(min.Z));
        var x1 = Math.Min(_occupied.X1, CellOf(max.X));
        var y1 = Math.Min(_occupied.Y1, CellOf(max.Y));
        var z1 = Math.Min(_occupied.Z1, CellOf(max.Z));
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem3D>.Key(x, y, z)))
                    {
                        if (BoxesOverlap(min, max, item.Min, item.Max))
                        {
                            visit(this, item.Slot, ref state);
                        }
                    }
                }
            }
        }
    }

    private void CastRay(ref RayQuery q)
    {
        for (var i = 0; i < _large.Count; i++)
        {
            ref var e = ref _entries[_large[i]];
            if (WorldShape.RayBox(q.origin, q.direction, e.fatMin, e.fatMax, q.maxT, out _, out _))
            {
                TestRay(_large[i], ref q);
            }
        }

        if (_occupied.IsEmpty)
        {
            return;
        }

        var o = q.origin;
        var d = q.direction;
        // Cell numbers become world bounds; the far side needs one more cell, so cells 0 to 3 span
        // 0 to 8 units. A ray that misses this region can meet no filed collider.
        var regionMin = new Vector3(_occupied.X0, _occupied.Y0, _occupied.Z0) * CellSize;
        var regionMax = new Vector3(_occupied.X1 + 1, _occupied.Y1 + 1, _occupied.Z1 + 1) * CellSize;
        if (!WorldShape.RayBox(o, d, regionMin, regionMax, q.maxT, out var tStart, out _))
        {
            return;
        }

        // Walk the cells the ray crosses in order of distance (a 3D digital differential analyser).
        var start = o + (d * tStart);
        Span<int> cell = stackalloc int[3];
        Span<int> step = stackalloc int[3];
        Span<float> tNext = stackalloc float[3];
        Span<float> tDelta = stackalloc float[3];
        Span<int> lo = stackalloc int[3] { _occupied.X0, _occupied.Y0, _occupied.Z0 };
        Span<int> hi = stackalloc int[3] { _occupied.X1, _occupied.Y1, _occupied.Z1 };
        for (var k = 0; k < 3; k++)
        {
            // Entering through a far face lands one cell too high: x = 8 gives cell 4 when the
            // last is 3. The clamp brings it back into range, and absorbs rounding at the faces.
            cell[k] = Math.Clamp(CellOf(start[k]), lo[k], hi[k]);
            step[k] = Math.Sign(d[k]);
            // Distance from the ray's origin to the next cell border on this axis, and below it
            // the distance between borders. From x = 1 heading +X in cell 0 the border at 2 is 1
            // away, and the next ones follow every 2 units. An axis the ray does not move along
            // gets infinity and is never stepped.
            tNext[k] = step[k] == 0 ? float.PositiveInfinity : ((((cell[k] + (step[k] > 0 ? 1 : 0)) * CellSize) - o[k]) / d[k]);
            tDelta[k] = step[k] == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(d[k]);
        }

        while (true)
        {
            foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem3D>.Key(cell[0], cell[1], cell[2])))
            {
                if (WorldShape.RayBox(o, d, item.Min, item.Max, q.maxT, out _, out _))
                {
                    TestRay(item.Slot, ref q);
                }
            }

            var axis = tNext[0] < tNext[1] ? (tNext[0] < tNext[2] ? 0 : 2) : (tNext[1] < tNext[2] ? 1 : 2);
            var cellExit = tNext[axis];
            // A hit beyond this cell's exit may still be beaten by a collider in a later cell, so
            // the walk ends only when the hit lies before the exit. A hit exactly at the exit goes
            // on, which lets an equally near but earlier created collider win.
            if ((q.slot >= 0 && q.t < cellExit) || cellExit > q.maxT)
            {
                return;
            }

            cell[axis] += step[axis];
            tNext[axis] += tDelta[axis];
            if (cell[axis] < lo[axis] || cell[axis] > hi[axis])
            {
                return;
            }
        }
    }

    private void TestRay(int slot, ref RayQuery q)
    {
        ref var e = ref _entries[slot];
        if (e.stamp == _stamp)
        {
            return;
        }

        e.stamp = _stamp;
        var o = q.origin;
        var d = q.direction;
        Reverify(ref e, slot);
        // The shape is tested up to the full ray length, not up to the best hit so far; the
        // comparison below decides which hit is kept.
        if ((e.isTrigger && !q.triggers) || !e.shape.Raycast(o, d, q.maxT, out var t, out var normal))
        {
            return;
        }

        if (t > q.t || (t == q.t && e.serial > q.serial))
        {
            return;
        }

        var collider = e.collider!;
        // A collider on another layer is dropped before the query is updated, so it neither hides
        // nor shortens the ray for those behind it.
        if (!q.mask.Contains(collider.GameObject.Layer) || !collider.IsLive)
        {
            return;
        }

        q.slot = slot;
        q.t = t;
        q.serial = e.serial;
        q.normal = d == Vector3.Zero ? Vector3.Zero : normal;
    }

    private int OverlapSphereCore(Vector3 center, float radius, LayerMask mask, bool queryTriggers, List<Collider>? results)
    {
        SyncOncePerFrame();
        NextStamp();
        // The negated comparison also refuses a NaN radius. A radius of zero is valid and tests
        // the centre point.
        if (!(radius >= 0f) || !IsFinite(center))
        {
            return 0;
        }

        var query = new SphereQuery { center = center, radius = radius, mask = mask, triggers = queryTriggers, results = results };
        ForCells(center - new Vector3(radius), center + new Vector3(radius), ref query, static (PhysicsWorld w, int slot, ref SphereQuery q) => w.TestSphere(slot, ref q));
        FlushReindex();
        return query.count;
    }

    private void TestSphere(int slot, ref SphereQuery q)
    {
        // With no result list the caller asks only whether anything overlaps, so the first match
        // ends the work and the count stays at 1.
        if (q.count > 0 && q.results is null)
        {
            return;
        }

        ref var e = ref _entries[slot];
        if (e.stamp == _stamp)
        {
            return;
        }

        e.stamp = _stamp;
        Reverify(ref e, slot);
        // The sphere is passed as a core shrunk to one point, with the radius around it.
        if ((e.isTrigger && !q.triggers) || !e.shape.Overlaps(q.center, q.center, q.radius))
        {
            return;
        }

        var collider = e.collider!;
        if (!q.mask.Contains(collider.GameObject.Layer) || !collider.IsLive)
        {
            return;
        }

        q.count++;
        q.results?.Add(collider);
    }

    private void TestSweep(int slot, ref SweepState s)
    {
        ref var e = ref _entries[slot];
        if (e.stamp == _stamp || e.collider == s.request.self)
        {
            return;
        }

        e.stamp = _stamp;
        Reverify(ref e, slot);
        if (!BoxesOverlap(s.sweptMin, s.sweptMax, e.min, e.max) || !e.collider!.IsLive)
        {
            return;
        }

        if (e.collider.Transform.IsChildOf(s.request.self.Transform))
        {
            return;
        }

        // Triggers are collected before the layer check below, so a trigger on the mover's own
        // layer is still touched although a solid there would be ignored.
        if (e.isTrigger)
        {
            _sweepTriggers.Add(slot);
            return;
        }

        if (s.request.ownLayer != 0 && e.collider.GameObject.Layer == s.request.ownLayer)
        {
            return;
        }

        var axis = s.request.axis;
        var min = s.request.min;
        var max = s.request.max;
        for (var k = 0; k < 3; k++)
        {
            // On the two axes across the move the boxes must overlap by more than the tolerance;
            // otherwise the mover slides past, as when walking along a wall it just touches.
            if (k != axis && (min[k] + Tolerance >= e.max[k] || max[k] - Tolerance <= e.min[k]))
            {
                return;
            }
        }

        float limit;
        if (s.request.delta > 0f)
        {
            var gap = e.min[axis] - max[axis];
            // The mover is already inside this collider by more than the tolerance, so it does not
            // hold the move and the mover can get out.
            if (gap < -Tolerance)
            {
                return;
            }

            limit = MathF.Max(0f, gap - s.request.skin);
            // Only a strictly shorter limit takes over, so between equally near blockers the first
            // one met supplies blockerTop.
            if (limit >= s.allowed)
            {
                return;
            }
        }
        else
        {
            var gap = min[axis] - e.max[axis];
            if (gap < -Tolerance)
            {
                return;
            }

            // The skin is taken off the gap and the sign restored: moving down by 0.5 with a floor
            // 0.11 below and a skin of 0.01 gives -0.1. A gap smaller than the skin gives zero; it
            // never pushes the mover back.
            limit = -MathF.Max(0f, gap - s.request.skin);
            if (limit <= s.allowed)
            {
                return;
            }
        }

        s.allowed = limit;
        s.blocked = true;
        s.blockerTop = e.max.Y;
    }

    private void FindContacts()
    {
        _nextContacts.Clear();
        _began.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            ref var t = ref _entries[trigger];
            if (!t.collider!.IsLive)
            {
                continue;
            }

            // Each trigger needs its own stamp, because one collider may overlap several triggers
            // and must be tested against each.
            NextStamp();
            var query = new ContactQuery { trigger = trigger };
            ForCells(t.min, t.max, ref query, static (PhysicsWorld w, int slot, ref ContactQuery q) => w.TestContact(slot, ref q));
        }

        for (var i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            // A touch may be older than a collider's removal, so both must still be registered
            // here and live.
            if (touch.First.World == this && touch.Second.World == this && touch.First.IsLive && touch.Second.IsLive)
            {
                AddContact(touch.First, touch.Second);
            }
        }

        _touches.Clear();
        FlushReindex();
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        CollectionsMarshal.AsSpan(_began).Sort(static (a, b) =>
        {
            var c = a.First.Serial.CompareTo(b.First.Serial);
            return c != 0 ? c : a.Second.Serial.CompareTo(b.Second.Serial);
        });
    }

    private void TestContact(int slot, ref ContactQuery q)
    {
        if (slot == q.trigger)
        {
            return;
        }

        ref var e = ref _entries[slot];
        if (e.stamp == _stamp)
        {
            return;
        }

        e.stamp = _stamp;
        ref var t = ref _entries[q.trigger];
        Reverify(ref e, slot);
        var other = e.collider!;
        var trigger = t.collider!;
        // Colliders on the same object never form a contact through overlap.
        if (other.GameObject == trigger.GameObject || !t.shape.Overlaps(e.shape) || !other.IsLive)
        {
            return;
        }

        AddContact(trigger, other);
    }

    private void AddContact(Collider a, Collider b)
    {
        var key = PairKey(a.Serial, b.Serial);
        // Two overlapping triggers find each other twice, and a swept pair may also overlap; Add
        // accepts the key once. A key already in the last phase's set is a continuing contact and
        // is not reported again.
        if (_nextContacts.Add(key) && !_contacts.Contains(key))
        {
            _began.Add(a.Serial < b.Serial ? new Contact(a, b) : new Contact(b, a));
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var contact = _began[i];
            var first = contact.First.GameObject;
            var second = contact.Second.GameObject;
            Deliver(first, second);
            Deliver(second, first);
        }

        _began.Clear();
    }

    private void Deliver(GameObject target, GameObject other)
    {
        // Something an earlier callback destroyed or switched off hears nothing more this frame.
        if (!target.IsLive || !target.ActiveInHierarchy || !other.IsLive || !other.ActiveInHierarchy)
        {
            return;
        }

        // The components are copied to a list first, since a callback may change the object's
        // components while they are being told.
        _dispatch.Clear();
        target.GetComponents(_dispatch);
        for (var i = 0; i < _dispatch.Count; i++)
        {
            var c = _dispatch[i];
            // Checked again before each call, because the callback just run may have disabled or
            // destroyed this component or switched off its object.
            if (!c.IsEnabledNow || !c.IsLive || !target.ActiveInHierarchy)
            {
                continue;
            }

            _other = other;
            Lifecycle.Guard(c, _triggerEnter, "OnTriggerEnter");
        }

        _dispatch.Clear();
        _other = null;
    }

    /// <summary>Re-reads a candidate that moved since it was filed; refiling waits until the query is over.</summary>
    private void Reverify(ref Entry e, int slot)
    {
        if (e.transform!.Version == e.version)
        {
            return;
        }

        ReadShape(ref e, slot);
        // The new shape is used by the running query at once. Only the grid position lags, and the
        // flag keeps the slot from being queued twice.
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
            // A queued slot may since have been emptied, or refiled by Refresh, which clears the
            // flag; both are skipped.
            if (_entries[slot].collider is not null && _entries[slot].pendingReindex)
            {
                Reindex(slot);
            }
        }

        _reindex.Clear();
    }

    private void Reindex(int slot)
    {
        ref var e = ref _entries[slot];
        e.pendingReindex = false;
        // A shape without finite bounds leaves the grid and is found by no query. NaN bounds make
        // InsideFat false, so the next re-read tries to file it again.
        if (!e.shape.IsFinite)
        {
            ClearCells(slot);
            e.fatMin = e.fatMax = new Vector3(float.NaN);
            return;
        }

        e.fatMin = e.min - new Vector3(Margin);
        e.fatMax = e.max + new Vector3(Margin);
        // A unit box from 0 to 1 is enlarged to -0.25 to 1.25 and so covers cells -1 and 0 on each
        // axis, eight in all.
        var cells = new Cells(CellOf(e.fatMin.X), CellOf(e.fatMin.Y), CellOf(e.fatMin.Z), CellOf(e.fatMax.X), CellOf(e.fatMax.Y), CellOf(e.fatMax.Z));
        var large = cells.Count > MaxCellsPerCollider;
        var item = new CellItem3D(slot, e.fatMin, e.fatMax);
        if (!large && !e.isLarge && cells == e.cells)
        {
            // Same cells: only the copies of the enlarged bounds change.
            for (var x = cells.X0; x <= cells.X1; x++)
            {
                for (var y = cells.Y0; y <= cells.Y1; y++)
                {
                    for (var z = cells.Z0; z <= cells.Z1; z++)
                    {
                        _hash.Update(SpatialHash<CellItem3D>.Key(x, y, z), item);
                    }
                }
            }

            return;
        }

        // Must run before e.cells is overwritten, since the old range tells which cells to empty.
        // It also leaves the range Empty, as a large collider needs.
        ClearCells(slot);
        if (large)
        {
            e.isLarge = true;
            _large.Add(slot);
            return;
        }

        e.cells = cells;
        for (var x = cells.X0; x <= cells.X1; x++)
        {
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                for (var z = cells.Z0; z <= cells.Z1; z++)
                {
                    _hash.Add(SpatialHash<CellItem3D>.Key(x, y, z), item);
                }
            }
        }

        _occupied = _occupied.Union(cells);
    }

    private void ClearCells(int slot)
    {
        ref var e = ref _entries[slot];
        if (e.isLarge)
        {
            _large.Remove(slot);
            e.isLarge = false;
        }

        var cells = e.cells;
        for (var x = cells.X0; x <= cells.X1; x++)
        {
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                for (var z = cells.Z0; z <= cells.Z1; z++)
                {
                    _hash.Remove(SpatialHash<CellItem3D>.Key(x, y, z), slot);
                }
            }
        }

        // An empty range makes a repeated call remove nothing. The occupied range is left as it
        // is.
        e.cells = Cells.Empty;
    }

    /// <summary>
    /// What a controller asks of the world. The box min to max decides what blocks, while the core
    /// with its radius decides which triggers are touched. The axis is 0, 1 or 2 for X, Y or Z. A
    /// trial sweep leaves recordTouches false, so that a path not taken touches no trigger.
    /// </summary>
    internal struct SweepRequest
    {
        public Collider self;
        public int ownLayer;
        public Vector3 min;
        public Vector3 max;
        public Vector3 coreMin;
        public Vector3 coreMax;
        public float radius;
        public int axis;
        public float delta;
        public float skin;
        public bool recordTouches;
    }

    private readonly record struct Contact(Collider First, Collider Second);

    private readonly record struct Cells(int X0, int Y0, int Z0, int X1, int Y1, int Z1)
    {
        /// <summary>
        /// The last cell comes before the first, so loops over the range run zero times.
        /// </summary>
        public static Cells Empty => new(0, 0, 0, -1, -1, -1);

        public bool IsEmpty => X1 < X0 || Y1 < Y0 || Z1 < Z0;

        /// <summary>
        /// Both ends are inclusive, hence the + 1; the product is taken as long because a huge
        /// collider's cell count can exceed an int.
        /// </summary>
        public long Count => IsEmpty ? 0 : (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

        /// <summary>
        /// Empty is handled apart because its 0 and -1 would otherwise widen the result: joined
        /// with cells 5 to 6 it would give 0 to 6.
        /// </summary>
        public Cells Union(Cells other) => IsEmpty ? other : other.IsEmpty ? this :
            new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Min(Z0, other.Z0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1), Math.Max(Z1, other.Z1));
    }

    private struct RayQuery
    {
        public Vector3 origin;
        public Vector3 direction;
        public float maxT;
        public LayerMask mask;
        public bool triggers;
        /// <summary>
        /// The best hit so far; -1 means none.
        /// </summary>
        public int slot;
        public float t;
        public int serial;
        public Vector3 normal;
    }

    private struct SphereQuery
    {
        public Vector3 center;
        public float radius;
        public LayerMask mask;
        public bool triggers;
        public List<Collider>? results;
        public int count;
    }

    private struct SweepState
    {
        public SweepRequest request;
        public Vector3 sweptMin;
        public Vector3 sweptMax;
        /// <summary>
        /// Signed distance still free in Sweep; it moves from delta towards zero. OverlapTop does
        /// not use it.
        /// </summary>
        public float allowed;
        public bool blocked;
        public float blockerTop;
    }

    private struct ContactQuery
    {
        public int trigger;
    }

    private struct Entry
    {
        public Collider? collider;
        public Transform? transform;
        public WorldShape shape;
        public Vector3 min;
        public Vector3 max;
        public Vector3 fatMin;
        public Vector3 fatMax;
        public Cells cells;
        public int serial;
        /// <summary>
        /// The transform's version when the shape was last read; a difference means the shape and
        /// bounds are out of date.
        /// </summary>
        public int version;
        public int stamp;
        public bool isTrigger;
        public bool isLarge;
        public bool pendingReindex;
        public bool moved;

        /// <summary>
        /// Whether the current bounds still fit the enlarged box under which the collider is filed;
        /// if so, its cells still cover it and no refiling is needed.
        /// </summary>
        public readonly bool InsideFat =>
            min.X >= fatMin.X && min.Y >= fatMin.Y && min.Z >= fatMin.Z && max.X <= fatMax.X && max.Y <= fatMax.Y && max.Z <= fatMax.Z;
    }
}
