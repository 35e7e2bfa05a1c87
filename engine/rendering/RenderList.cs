using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Gathers what the loaded scenes show into one list in draw order: by sort order, then far to near, then
/// tree order (persistent objects first). Reuse one list from frame to frame: gathering allocates nothing
/// once it has grown to the scene's size.
/// </summary>
/// <remarks>
/// The renderers are found through the host's index of where they stand (see <see cref="RenderIndex"/>), so
/// gathering through a camera asks only those near its view, and its cost follows what is in view rather than
/// what exists. What it found is put in tree order by each renderer's path from its scene (root, child after
/// child, component), then asked to add its items, so they come out exactly as a walk of every tree would have
/// gathered them. <see cref="EngineOptions.VerifyRenderIndex"/> checks that in every frame.
/// </remarks>
public sealed class RenderList
{
    // One cached delegate: a comparer struct would be boxed into a new delegate by every sort.
    private static readonly Comparison<RenderItem> DrawOrder = CompareDrawOrder;
    private readonly Comparison<TreeKey> _treeOrder;
    private readonly List<RenderItem> _items = new(256);
    private readonly List<Renderer> _found = new(256);
    private readonly List<TreeKey> _keys = new(256);
    private int[] _paths = new int[1024];
    private ulong[] _packed = new ulong[256];
    private Renderer[] _ordered = new Renderer[256];
    private bool _allPacked;
    private ulong[] _drawKeys = new ulong[256];
    private RenderItem[] _sorted = new RenderItem[256];
    private int _pathsUsed;
    private bool _cull;
    private float _minX;
    private float _minY;
    private float _maxX;
    private float _maxY;

    public RenderList() => _treeOrder = CompareTreeOrder;

    /// <summary>The items gathered by the last <see cref="Collect"/>, in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => CollectionsMarshal.AsSpan(_items);

    public int Count => _items.Count;

    /// <summary>
    /// Items left out because they lay wholly outside the camera's view; a renderer the index passed over without
    /// asking it counts as one.
    /// </summary>
    public int Culled { get; private set; }

    /// <summary>How many renderers the last <see cref="Collect"/> asked for their items.</summary>
    internal int Asked { get; private set; }

    /// <summary>
    /// Replaces the list with what the host's loaded scenes show, leaving out what lies outside
    /// <paramref name="camera"/>'s view (nothing is left out without a camera).
    /// </summary>
    public void Collect(EngineHost host, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(host);
        CollectFromIndex(host, camera);
        if (host.Options.VerifyRenderIndex && CompareWithTreeWalk(host, camera) is { } difference)
        {
            throw new InvalidOperationException(difference);
        }
    }

    public void Clear()
    {
        _items.Clear();
        Culled = 0;
        Asked = 0;
    }

    /// <summary>Adds one item (renderers call this); an item wholly outside the view being gathered is left out.</summary>
    public void Add(RenderItem item)
    {
        if (_cull && item.Kind != RenderItemKind.Text)
        {
            Extent(item.Center, item.Size, item.RotationDegrees, out var minX, out var minY, out var maxX, out var maxY);
            if (maxX < _minX || minX > _maxX || maxY < _minY || minY > _maxY)
            {
                Culled++;
                return;
            }
        }

        item.Sequence = _items.Count;
        _items.Add(item);
    }

    /// <summary>
    /// The rectangle the view test gives an item of that centre, size and turn: a turned item stays within the
    /// circle around its box, so that circle decides. The index files renderers under the same rectangle.
    /// </summary>
    internal static void Extent(Vector2 centre, Vector2 size, float rotationDegrees, out float minX, out float minY, out float maxX, out float maxY)
    {
        var r = rotationDegrees == 0f ? 0f : 0.5f * MathF.Sqrt((size.X * size.X) + (size.Y * size.Y));
        var hx = r > 0f ? r : 0.5f * MathF.Abs(size.X);
        var hy = r > 0f ? r : 0.5f * MathF.Abs(size.Y);
        minX = centre.X - hx;
        maxX = centre.X + hx;
        minY = centre.Y - hy;
        maxY = centre.Y + hy;
    }

    /// <summary>
    /// Null when gathering through the index gives exactly what a walk of every loaded tree gives, through
    /// <paramref name="camera"/> and without one; otherwise where the two first differ. For tests: it walks every object.
    /// </summary>
    internal static string? CompareWithTreeWalk(EngineHost host, Camera? camera)
    {
        // The check reuses its lists, so checking every frame allocates nothing once they have grown.
        var index = host.Get<RenderIndex>();
        var indexed = index.CheckIndexed ??= new RenderList();
        var walked = index.CheckWalked ??= new RenderList();
        indexed.CollectFromIndex(host, camera);
        walked.CollectByWalk(host, camera);
        var difference = Difference(walked, indexed, camera);
        if (difference is null && camera is not null)
        {
            indexed.CollectFromIndex(host, null);
            walked.CollectByWalk(host, null);
            difference = Difference(walked, indexed, null);
        }

        indexed.Clear();
        walked.Clear();
        return difference;
    }

    /// <summary>The check <see cref="EngineOptions.VerifyRenderIndex"/> makes at the end of every frame, through the main camera.</summary>
    internal static void Verify(EngineHost host)
    {
        // The view needs the screen's size; a host without an input system has never been drawn through a camera.
        var camera = host.Find<InputSystem>() is null ? null : host.Find<CameraRegistry>()?.Main;
        if (CompareWithTreeWalk(host, camera) is { } difference)
        {
            throw new InvalidOperationException(difference);
        }
    }

    /// <summary>The gathering without the index: every object of the loaded trees visited, every enabled renderer asked.</summary>
    internal void CollectByWalk(EngineHost host, Camera? camera)
    {
        Begin(camera);
        var scenes = host.SceneManager;
        Walk(scenes.PersistentScene.RootList);
        Walk(scenes.ActiveScene.RootList);
        CollectionsMarshal.AsSpan(_items).Sort(DrawOrder);
    }

    private void CollectFromIndex(EngineHost host, Camera? camera)
    {
        Begin(camera);
        var index = host.Find<RenderIndex>();
        if (index is not null)
        {
            index.Sync();
            _found.Clear();
            _keys.Clear();
            _pathsUsed = 0;

            // A view that is not a number leaves nothing out, as the item test then finds no item outside it.
            if (_cull && _minX <= _maxX && _minY <= _maxY)
            {
                var bounded = index.Gather(_found, _minX, _minY, _maxX, _maxY);
                Culled += index.BoundedCount - bounded;
            }
            else
            {
                index.GatherAll(_found);
            }

            var scenes = host.SceneManager;
            _allPacked = true;
            for (var i = 0; i < _found.Count; i++)
            {
                // One destroyed this frame, or out of every loaded tree, is left out as a walk would leave it.
                var r = _found[i];
                if (r.IsLive)
                {
                    AddTreeKey(r, scenes);
                }
            }

            Asked = _keys.Count;
            if (_allPacked)
            {
                AskInPackedOrder();
            }
            else
            {
                CollectionsMarshal.AsSpan(_keys).Sort(_treeOrder);
                for (var i = 0; i < _keys.Count; i++)
                {
                    _keys[i].Renderer.AddTo(this);
                }
            }

            _found.Clear();
            _keys.Clear();
            _pathsUsed = 0;
        }

        SortIntoDrawOrder();
    }

    /// <summary>
    /// Sorts the items as <see cref="CompareDrawOrder"/> does, through one number per item (sort order, depth far
    /// to near, place gathered) when those fit in 64 bits: moving numbers rather than whole items is most of the
    /// saving. A depth that is not a number has no place in such an order, so then the items are sorted as they are.
    /// </summary>
    private void SortIntoDrawOrder()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        var n = items.Length;
        if (n < 2)
        {
            return;
        }

        var lowest = int.MaxValue;
        var highest = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            lowest = Math.Min(lowest, item.SortOrder);
            highest = Math.Max(highest, item.SortOrder);
            if (float.IsNaN(item.Depth))
            {
                items.Sort(DrawOrder);
                return;
            }
        }

        if ((long)highest - lowest >= 1 << 16 || n > 1 << 16)
        {
            items.Sort(DrawOrder);
            return;
        }

        if (_drawKeys.Length < n)
        {
            _drawKeys = new ulong[Math.Max(n, _drawKeys.Length * 2)];
            _sorted = new RenderItem[_drawKeys.Length];
        }

        // An item's place gathered is its index here: nothing has moved it yet.
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            _drawKeys[i] = ((ulong)(uint)(item.SortOrder - lowest) << 48) | ((ulong)~Ordered(item.Depth) << 16) | (uint)i;
        }

        var keys = _drawKeys.AsSpan(0, n);
        keys.Sort();
        for (var i = 0; i < n; i++)
        {
            _sorted[i] = items[(int)(keys[i] & 0xFFFF)];
        }

        _sorted.AsSpan(0, n).CopyTo(items);
        Array.Clear(_sorted, 0, n);
    }

    /// <summary>A depth as a number that sorts as the depth does, −0 with 0.</summary>
    private static uint Ordered(float depth)
    {
        var bits = BitConverter.SingleToUInt32Bits(depth + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private void Begin(Camera? camera)
    {
        Clear();
        _cull = camera is not null;
        if (camera is not null)
        {
            var (min, max) = camera.ViewBounds;
            (_minX, _minY, _maxX, _maxY) = (min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>
    /// Records the renderer's place in tree order as a path: its scene (persistent first), its root's place
    /// among the roots, each transform's place among its siblings down to its object, and its place among the
    /// object's components, marked so as to come before any child. False when a walk would not reach it.
    /// </summary>
    private bool AddTreeKey(Renderer renderer, SceneManager scenes)
    {
        var transform = renderer.Transform;
        var depth = 0;
        var t = transform;
        while (true)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || !go.IsLive)
            {
                return false;
            }

            if (t.Parent is not { } parent)
            {
                break;
            }

            depth++;
            t = parent;
        }

        var scene = t.GameObject.Scene;
        var rank = scene == scenes.PersistentScene ? 0 : scene == scenes.ActiveScene ? 1 : -1;
        var rootPlace = rank < 0 ? -1 : PlaceAmong(scene.RootList, t);
        var componentPlace = renderer.PlaceAmongComponents();
        if (rootPlace < 0 || componentPlace < 0)
        {
            return false;
        }

        var length = depth + 3;
        var start = _pathsUsed;
        if (start + length > _paths.Length)
        {
            Array.Resize(ref _paths, Math.Max(_paths.Length * 2, start + length));
        }

        var path = _paths;
        path[start] = rank;
        path[start + 1] = rootPlace;
        var k = start + 1 + depth;
        for (var c = transform; c.Parent is { } parent; c = parent)
        {
            var place = PlaceAmong(parent.ChildList, c);
            if (place < 0)
            {
                return false;
            }

            path[k--] = place;
        }

        // Below any child's place: an object's components are met before its children.
        path[start + length - 1] = int.MinValue + componentPlace;
        _pathsUsed += length;
        var packed = Pack(path, start, length, out var fits);
        _allPacked &= fits;
        _keys.Add(new TreeKey(renderer, start, length, packed));
        return true;
    }

    /// <summary>
    /// The path in one number that sorts as the path does, when it fits in 64 bits: each place in a code that keeps
    /// order and needs no separator, a child's place after a one, the component's after a zero (so it comes first).
    /// </summary>
    private static ulong Pack(int[] path, int start, int length, out bool fits)
    {
        ulong key = (ulong)path[start] << 63;
        var used = 1;
        fits = Put(ref key, ref used, (uint)path[start + 1]);
        var end = start + length - 1;
        for (var i = start + 2; i < end && fits; i++)
        {
            fits = Put(ref key, ref used, 1u, 1) && Put(ref key, ref used, (uint)path[i]);
        }

        fits = fits && Put(ref key, ref used, 0u, 1) && Put(ref key, ref used, (uint)(path[end] - int.MinValue));
        return key;
    }

    /// <summary>Appends a place in the code: as many ones as it has bits past the first once one more, a zero, then those bits.</summary>
    private static bool Put(ref ulong key, ref int used, uint place)
    {
        var x = (ulong)place + 1;
        var n = 64 - BitOperations.LeadingZeroCount(x);
        var half = 1UL << (n - 1);
        return Put(ref key, ref used, (((half - 1) << n) | (x - half)), (2 * n) - 1);
    }

    private static bool Put(ref ulong key, ref int used, ulong code, int bits)
    {
        if (used + bits > 64)
        {
            return false;
        }

        key |= code << (64 - used - bits);
        used += bits;
        return true;
    }

    private void AskInPackedOrder()
    {
        var n = _keys.Count;
        if (_packed.Length < n)
        {
            _packed = new ulong[Math.Max(n, _packed.Length * 2)];
            _ordered = new Renderer[_packed.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _packed[i] = _keys[i].Packed;
            _ordered[i] = _keys[i].Renderer;
        }

        _packed.AsSpan(0, n).Sort(_ordered.AsSpan(0, n));
        for (var i = 0; i < n; i++)
        {
            _ordered[i].AddTo(this);
        }

        Array.Clear(_ordered, 0, n);
    }

    /// <summary>The transform's place in its parent's children; the cached places are renewed when the list changed.</summary>
    private static int PlaceAmong(List<Transform> siblings, Transform t)
    {
        var i = t.SiblingSlot;
        if ((uint)i < (uint)siblings.Count && siblings[i] == t)
        {
            return i;
        }

        for (var k = 0; k < siblings.Count; k++)
        {
            siblings[k].SiblingSlot = k;
        }

        i = t.SiblingSlot;
        return (uint)i < (uint)siblings.Count && siblings[i] == t ? i : -1;
    }

    private static int PlaceAmong(List<GameObject> roots, Transform t)
    {
        var i = t.SiblingSlot;
        if ((uint)i < (uint)roots.Count && roots[i] == t.GameObject)
        {
            return i;
        }

        for (var k = 0; k < roots.Count; k++)
        {
            roots[k].Transform.SiblingSlot = k;
        }

        i = t.SiblingSlot;
        return (uint)i < (uint)roots.Count && roots[i] == t.GameObject ? i : -1;
    }

    private int CompareTreeOrder(TreeKey a, TreeKey b)
    {
        var path = _paths;
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            var x = path[a.Start + i];
            var y = path[b.Start + i];
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        return a.Length.CompareTo(b.Length);
    }

    private void Walk(List<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsEnabledNow: true } renderer && renderer.IsLive)
            {
                Asked++;
                renderer.AddTo(this);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject);
        }
    }

    private static string? Difference(RenderList walked, RenderList indexed, Camera? camera)
    {
        var n = Math.Max(walked.Count, indexed.Count);
        for (var i = 0; i < n; i++)
        {
            var expected = i < walked.Count ? walked._items[i] : (RenderItem?)null;
            var found = i < indexed.Count ? indexed._items[i] : (RenderItem?)null;
            if (expected is null || found is null || !Same(expected.Value, found.Value))
            {
                var how = camera is null ? "without a camera" : $"through {camera}";
                var text = new StringBuilder();
                text.Append($"The draw list gathered {how} from the render index differs from a walk of every tree at item {i}: ");
                text.Append($"walk has {Describe(expected)}, index has {Describe(found)} ({walked.Count} items walked, {indexed.Count} indexed).");
                return text.ToString();
            }
        }

        return null;
    }

    private static bool Same(in RenderItem a, in RenderItem b) =>
        a.Kind == b.Kind && a.Primitive == b.Primitive && a.Center.Equals(b.Center) && a.Size.Equals(b.Size)
        && a.RotationDegrees.Equals(b.RotationDegrees) && a.Depth.Equals(b.Depth) && a.Color.Equals(b.Color)
        && a.CornerRadius.Equals(b.CornerRadius) && a.Sprite == b.Sprite && a.Symbol == b.Symbol
        && a.SymbolColor.Equals(b.SymbolColor) && a.SymbolScale.Equals(b.SymbolScale) && a.Bevel == b.Bevel
        && a.SortOrder == b.SortOrder && a.Text == b.Text && a.Pivot.Equals(b.Pivot) && a.FlipX == b.FlipX
        && a.Sequence == b.Sequence;

    private static string Describe(RenderItem? item) => item is not { } i
        ? "nothing"
        : $"{i.Kind} at ({i.Center.X}, {i.Center.Y}) size ({i.Size.X}, {i.Size.Y}) depth {i.Depth} order {i.SortOrder} sequence {i.Sequence}";

    private static int CompareDrawOrder(RenderItem x, RenderItem y)
    {
        if (x.SortOrder != y.SortOrder)
        {
            return x.SortOrder.CompareTo(y.SortOrder);
        }

        if (x.Depth != y.Depth)
        {
            return y.Depth.CompareTo(x.Depth);
        }

        return x.Sequence.CompareTo(y.Sequence);
    }

    /// <summary>A renderer found for this gathering and where its path in the tree lies in the path buffer.</summary>
    private readonly record struct TreeKey(Renderer Renderer, int Start, int Length, ulong Packed);
}
