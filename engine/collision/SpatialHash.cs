using System.Numerics;

namespace Engine.Collision;

/// <summary>An entry of a <see cref="SpatialHash{T}"/> cell: the collider's slot and whatever a query tests first.</summary>
internal interface ICellItem
{
    int Slot { get; }
}

/// <summary>A 2D cell entry: the slot and its enlarged bounds, so most candidates are turned down without leaving the cell.</summary>
internal readonly record struct CellItem2D(int Slot, float MinX, float MinY, float MaxX, float MaxY) : ICellItem;

/// <summary>A 3D cell entry: the slot and its enlarged bounds.</summary>
internal readonly record struct CellItem3D(int Slot, Vector3 Min, Vector3 Max) : ICellItem;

/// <summary>
/// Uniform-grid hash from a packed cell key to the items of the colliders whose enlarged bounds touch the cell.
/// Open addressing over one array of cells keeps a lookup to a probe or two; cells are never removed, so a
/// board whose tiles tween back and forth reuses the same cells without churn. Shared by the 2D and 3D worlds and
/// the index of what may be drawn.
/// </summary>
internal sealed class SpatialHash<T>
    where T : struct, ICellItem
{
    private const long EmptyKey = long.MinValue;
    private const int InitialItems = 8;

    private Cell[] _cells;
    private int _used;
    private int _mask;
    private int _shift;

    public SpatialHash(int capacity = 1024)
    {
        var size = 16;
        while (size < capacity * 2)
        {
            size <<= 1;
        }

        _cells = NewTable(size);
        _mask = size - 1;
        _shift = 64 - BitOperations.Log2((uint)size);
    }

    public static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>The items of the cell (a view valid until the next change to the hash).</summary>
    public ReadOnlySpan<T> Get(long key)
    {
        var i = Find(key);
        return i < 0 ? default : new ReadOnlySpan<T>(_cells[i].items, 0, _cells[i].count);
    }

    public void Add(long key, in T item)
    {
        // Insert first: it may grow the table, and the cell must be taken from the new one.
        var i = FindOrInsert(key);
        ref var cell = ref _cells[i];
        if (cell.count == cell.items!.Length)
        {
            Array.Resize(ref cell.items, cell.items.Length * 2);
        }

        cell.items[cell.count++] = item;
    }

    /// <summary>Replaces the item of the same slot.</summary>
    public void Update(long key, in T item)
    {
        var i = Find(key);
        if (i < 0)
        {
            return;
        }

        ref var cell = ref _cells[i];
        for (var k = 0; k < cell.count; k++)
        {
            if (cell.items![k].Slot == item.Slot)
            {
                cell.items[k] = item;
                return;
            }
        }
    }

    public void Remove(long key, int slot)
    {
        var i = Find(key);
        if (i < 0)
        {
            return;
        }

        ref var cell = ref _cells[i];
        for (var k = 0; k < cell.count; k++)
        {
            if (cell.items![k].Slot == slot)
            {
                // Order inside a cell carries no meaning: queries break ties by creation order.
                cell.items[k] = cell.items[cell.count - 1];
                cell.count--;
                return;
            }
        }
    }

    /// <summary>Empties every cell, keeping the cells and their storage for what is filed next.</summary>
    public void Clear()
    {
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i].count = 0;
        }
    }

    private static Cell[] NewTable(int size)
    {
        var table = new Cell[size];
        for (var i = 0; i < size; i++)
        {
            table[i].key = EmptyKey;
        }

        return table;
    }

    // Fibonacci hashing: the top bits of the product mix every bit of both coordinates.
    private int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    private int Find(long key)
    {
        var i = Hash(key) & _mask;
        while (true)
        {
            var k = _cells[i].key;
            if (k == key)
            {
                return i;
            }

            if (k == EmptyKey)
            {
                return -1;
            }

            i = (i + 1) & _mask;
        }
    }

    private int FindOrInsert(long key)
    {
        if ((_used + 1) * 2 > _cells.Length)
        {
            Grow();
        }

        var i = Hash(key) & _mask;
        while (true)
        {
            var k = _cells[i].key;
            if (k == key)
            {
                return i;
            }

            if (k == EmptyKey)
            {
                _cells[i] = new Cell { key = key, items = new T[InitialItems] };
                _used++;
                return i;
            }

            i = (i + 1) & _mask;
        }
    }

    private void Grow()
    {
        var old = _cells;
        _cells = NewTable(old.Length * 2);
        _mask = _cells.Length - 1;
        _shift = 64 - BitOperations.Log2((uint)_cells.Length);
        foreach (var cell in old)
        {
            if (cell.key == EmptyKey)
            {
                continue;
            }

            var i = Hash(cell.key) & _mask;
            while (_cells[i].key != EmptyKey)
            {
                i = (i + 1) & _mask;
            }

            _cells[i] = cell;
        }
    }

    private struct Cell
    {
        public long key;
        public int count;
        public T[]? items;
    }
}
