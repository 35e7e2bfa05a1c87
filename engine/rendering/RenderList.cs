using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Gathers what the loaded scenes show into one list in draw order: by sort order, then far to near, then
/// tree order (persistent objects first). Reuse one list from frame to frame: gathering allocates nothing
/// once it has grown to the scene's size.
/// </summary>
public sealed class RenderList
{
    // One cached delegate: a comparer struct would be boxed into a new delegate by every sort.
    private static readonly Comparison<RenderItem> DrawOrder = CompareDrawOrder;
    private readonly List<RenderItem> _items = new(256);
    private bool _cull;
    private float _minX;
    private float _minY;
    private float _maxX;
    private float _maxY;

    /// <summary>The items gathered by the last <see cref="Collect"/>, in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => CollectionsMarshal.AsSpan(_items);

    public int Count => _items.Count;

    /// <summary>Items left out because they lay wholly outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Replaces the list with what the host's loaded scenes show, leaving out what lies outside
    /// <paramref name="camera"/>'s view (nothing is left out without a camera).
    /// </summary>
    public void Collect(EngineHost host, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(host);
        Clear();
        _cull = camera is not null;
        if (camera is not null)
        {
            var (min, max) = camera.ViewBounds;
            (_minX, _minY, _maxX, _maxY) = (min.X, min.Y, max.X, max.Y);
        }

        var scenes = host.SceneManager;
        Walk(scenes.PersistentScene.RootList);
        Walk(scenes.ActiveScene.RootList);
        CollectionsMarshal.AsSpan(_items).Sort(DrawOrder);
    }

    public void Clear()
    {
        _items.Clear();
        Culled = 0;
    }

    /// <summary>Adds one item (renderers call this); an item wholly outside the view being gathered is left out.</summary>
    public void Add(RenderItem item)
    {
        if (_cull && item.Kind != RenderItemKind.Text)
        {
            // A turned item stays within the circle around its box, so that circle decides.
            var r = item.RotationDegrees == 0f ? 0f : 0.5f * MathF.Sqrt((item.Size.X * item.Size.X) + (item.Size.Y * item.Size.Y));
            var hx = r > 0f ? r : 0.5f * MathF.Abs(item.Size.X);
            var hy = r > 0f ? r : 0.5f * MathF.Abs(item.Size.Y);
            if (item.Center.X + hx < _minX || item.Center.X - hx > _maxX || item.Center.Y + hy < _minY || item.Center.Y - hy > _maxY)
            {
                Culled++;
                return;
            }
        }

        item.Sequence = _items.Count;
        _items.Add(item);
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
                renderer.AddTo(this);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject);
        }
    }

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
}
