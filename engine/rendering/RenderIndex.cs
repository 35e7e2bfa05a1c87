using Engine.Collision;

namespace Engine.Rendering;

/// <summary>
/// Where the host's enabled renderers stand in the world, so that gathering through a camera asks only those
/// near its view, however many objects exist. A renderer with bounds is filed in a uniform grid hash of 2-unit
/// cells under its world rectangle enlarged by a quarter unit; one without (text, particles flying free, a
/// renderer of another kind) or one spanning too many cells (a sky, a whole board's backdrop) is kept aside and
/// looked at by every gathering.
/// </summary>
/// <remarks>
/// A renderer is filed when it is enabled and taken out when it is disabled (which deactivating, destroying and
/// unloading its object all do). Its transform tells it when it or an ancestor changes, and a size change does
/// the same: it joins a list of moved ones, and the next gathering re-reads only those, filing one again only when
/// it left its enlarged rectangle. A frame in which nothing moves re-reads nothing. The cells hold no order:
/// gathering sorts what it found into tree order itself.
/// </remarks>
internal sealed class RenderIndex
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const float Margin = 0.25f;

    // A renderer spanning more cells than this is kept aside and looked at by every gathering.
    private const int MaxCellsPerRenderer = 64;

    // With more moved than this (and most of the index), every renderer is filed anew in one pass instead.
    private const int BulkRefile = 1024;

    private readonly SpatialHash<CellItem2D> _hash = new();
    private readonly Stack<int> _free = new();
    private readonly List<int> _moved = new();
    private readonly List<int> _aside = new();
    private Entry[] _entries = new Entry[256];
    private int _highWater;
    private int _bounded;
    private int _minCx = int.MaxValue;
    private int _minCy = int.MaxValue;
    private int _maxCx = int.MinValue;
    private int _maxCy = int.MinValue;

    /// <summary>How many renderers are filed (enabled, on active objects).</summary>
    public int Count => _highWater - _free.Count;

    /// <summary>How many of them have bounds (in the cells, or aside for their size).</summary>
    public int BoundedCount => _bounded;

    /// <summary>The lists the check against a walk of every tree gathers into (see <see cref="RenderList.CompareWithTreeWalk"/>).</summary>
    internal RenderList? CheckIndexed { get; set; }

    internal RenderList? CheckWalked { get; set; }

    /// <summary>How many times a moved renderer was re-read; a frame in which nothing moved adds none.</summary>
    public long Rereads { get; private set; }

    internal void Add(Renderer renderer)
    {
        if (renderer.Index is not null)
        {
            return;
        }

        var slot = Slots.Take(ref _entries, _free, ref _highWater);

        // A slot still on the moved list stays there: it is looked at again at the next catch-up.
        _entries[slot] = new Entry { renderer = renderer, aside = -1, cx1 = -1, cy1 = -1, moved = _entries[slot].moved };
        renderer.IndexSlot = slot;
        renderer.Index = this;
        renderer.Transform.AddWatcher(renderer);
        File(slot);
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer.Index != this)
        {
            return;
        }

        var slot = renderer.IndexSlot;
        Leave(slot);
        renderer.Transform.RemoveWatcher(renderer);
        _entries[slot] = new Entry { aside = -1, cx1 = -1, cy1 = -1, moved = _entries[slot].moved };
        _free.Push(slot);
        renderer.IndexSlot = -1;
        renderer.Index = null;
    }

    /// <summary>The renderer's transform or size changed: it is re-read at the next catch-up.</summary>
    internal void MarkMoved(int slot)
    {
        ref var e = ref _entries[slot];
        if (!e.moved)
        {
            e.moved = true;
            _moved.Add(slot);
        }
    }

    /// <summary>Re-reads every renderer that moved since it was last read, filing again those that left their rectangle.</summary>
    public void Sync()
    {
        if (_moved.Count == 0)
        {
            return;
        }

        if (_moved.Count > BulkRefile && _moved.Count * 2 > Count)
        {
            RefileAll();
            return;
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            var slot = _moved[i];
            ref var e = ref _entries[slot];
            e.moved = false;
            if (e.renderer is not null)
            {
                Rereads++;
                Refile(slot);
            }
        }

        _moved.Clear();
    }

    /// <summary>Appends every filed renderer (in no particular order).</summary>
    public void GatherAll(List<Renderer> into)
    {
        for (var slot = 0; slot < _highWater; slot++)
        {
            if (_entries[slot].renderer is { } r)
            {
                into.Add(r);
            }
        }
    }

    /// <summary>
    /// Appends (in no particular order, each once) every renderer that may show something in the rectangle: those
    /// whose enlarged rectangle meets it, and those without bounds. Returns how many of them have bounds.
    /// </summary>
    public int Gather(List<Renderer> into, float minX, float minY, float maxX, float maxY)
    {
        var bounded = 0;
        for (var i = 0; i < _aside.Count; i++)
        {
            ref readonly var e = ref _entries[_aside[i]];
            if (!e.bounded)
            {
                into.Add(e.renderer!);
            }
            else if (e.maxX >= minX && e.minX <= maxX && e.maxY >= minY && e.minY <= maxY)
            {
                into.Add(e.renderer!);
                bounded++;
            }
        }

        if (_maxCx < _minCx || !(minX <= maxX) || !(minY <= maxY))
        {
            return bounded;
        }

        var x0 = Math.Max(_minCx, CellOf(minX));
        var x1 = Math.Min(_maxCx, CellOf(maxX));
        var y0 = Math.Max(_minCy, CellOf(minY));
        var y1 = Math.Min(_maxCy, CellOf(maxY));
        if (x0 > x1 || y0 > y1)
        {
            return bounded;
        }

        // A view far wider than what is filed: going through the renderers is shorter than going through the cells.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _highWater)
        {
            for (var slot = 0; slot < _highWater; slot++)
            {
                ref readonly var e = ref _entries[slot];
                if (e.renderer is not null && e.aside < 0 && e.bounded
                    && e.maxX >= minX && e.minX <= maxX && e.maxY >= minY && e.minY <= maxY)
                {
                    into.Add(e.renderer);
                    bounded++;
                }
            }

            return bounded;
        }

        for (var cx = x0; cx <= x1; cx++)
        {
            for (var cy = y0; cy <= y1; cy++)
            {
                foreach (ref readonly var item in _hash.Get(SpatialHash<CellItem2D>.Key(cx, cy)))
                {
                    // A renderer spanning several cells is reported by the first of them the rectangle covers.
                    if (item.MaxX >= minX && item.MinX <= maxX && item.MaxY >= minY && item.MinY <= maxY
                        && cx == Math.Max(x0, CellOf(item.MinX)) && cy == Math.Max(y0, CellOf(item.MinY)))
                    {
                        into.Add(_entries[item.Slot].renderer!);
                        bounded++;
                    }
                }
            }
        }

        return bounded;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v * InverseCellSize);

    /// <summary>Reads the renderer's bounds and files it anew unless they still lie inside the rectangle it is filed under.</summary>
    private void Refile(int slot)
    {
        ref var e = ref _entries[slot];
        var bounded = e.renderer!.TryGetWorldBounds(out var minX, out var minY, out var maxX, out var maxY)
            && float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY);
        if (!bounded && !e.bounded)
        {
            return;
        }

        if (bounded && e.bounded && minX >= e.minX && maxX <= e.maxX && minY >= e.minY && maxY <= e.maxY
            && e.maxX - e.minX <= maxX - minX + CellSize && e.maxY - e.minY <= maxY - minY + CellSize)
        {
            return;
        }

        Leave(slot);
        Place(slot, bounded, minX, minY, maxX, maxY);
    }

    private void File(int slot)
    {
        var bounded = _entries[slot].renderer!.TryGetWorldBounds(out var minX, out var minY, out var maxX, out var maxY)
            && float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY);
        Place(slot, bounded, minX, minY, maxX, maxY);
    }

    /// <summary>Files a renderer that is in no cell and not aside: under its enlarged rectangle, or aside.</summary>
    private void Place(int slot, bool bounded, float minX, float minY, float maxX, float maxY)
    {
        ref var e = ref _entries[slot];
        e.bounded = bounded;
        if (!bounded)
        {
            PutAside(slot);
            return;
        }

        _bounded++;
        e.minX = minX - Margin;
        e.minY = minY - Margin;
        e.maxX = maxX + Margin;
        e.maxY = maxY + Margin;
        var cx0 = CellOf(e.minX);
        var cy0 = CellOf(e.minY);
        var cx1 = CellOf(e.maxX);
        var cy1 = CellOf(e.maxY);
        if ((long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1) > MaxCellsPerRenderer)
        {
            PutAside(slot);
            return;
        }

        (e.cx0, e.cy0, e.cx1, e.cy1) = (cx0, cy0, cx1, cy1);
        var item = new CellItem2D(slot, e.minX, e.minY, e.maxX, e.maxY);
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

    private void PutAside(int slot)
    {
        ref var e = ref _entries[slot];
        e.aside = _aside.Count;
        _aside.Add(slot);
    }

    /// <summary>Takes a renderer out of its cells, or from aside.</summary>
    private void Leave(int slot)
    {
        ref var e = ref _entries[slot];
        if (e.bounded)
        {
            _bounded--;
        }

        if (e.aside >= 0)
        {
            var last = _aside[^1];
            _aside[e.aside] = last;
            _entries[last].aside = e.aside;
            _aside.RemoveAt(_aside.Count - 1);
            e.aside = -1;
        }
        else
        {
            for (var cx = e.cx0; cx <= e.cx1; cx++)
            {
                for (var cy = e.cy0; cy <= e.cy1; cy++)
                {
                    _hash.Remove(SpatialHash<CellItem2D>.Key(cx, cy), slot);
                }
            }
        }

        e.bounded = false;
        (e.cx0, e.cy0, e.cx1, e.cy1) = (0, 0, -1, -1);
    }

    /// <summary>Most of the index moved (a whole board placed): empties the cells and files every renderer again.</summary>
    private void RefileAll()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            _entries[_moved[i]].moved = false;
        }

        _moved.Clear();
        _hash.Clear();
        _aside.Clear();
        _bounded = 0;
        for (var slot = 0; slot < _highWater; slot++)
        {
            ref var e = ref _entries[slot];
            if (e.renderer is null)
            {
                continue;
            }

            Rereads++;
            e.bounded = false;
            e.aside = -1;
            (e.cx0, e.cy0, e.cx1, e.cy1) = (0, 0, -1, -1);
            File(slot);
        }
    }

    private struct Entry
    {
        public Renderer? renderer;
        public float minX;
        public float minY;
        public float maxX;
        public float maxY;

        // The cells filed under (none when cx1 < cx0), or the place in the list kept aside (−1 when in cells).
        public int cx0;
        public int cy0;
        public int cx1;
        public int cy1;
        public int aside;
        public bool bounded;
        public bool moved;
    }
}
