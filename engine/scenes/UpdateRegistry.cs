using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Engine.Scenes;

/// <summary>
/// The components the frame's update step visits, in the order a walk of the loaded trees would find them
/// (persistent scene first, roots in order, depth first, components in order), kept up to date as things
/// happen instead of found again every frame: a frame in which nothing is enabled, disabled, started,
/// destroyed or moved in the tree touches none of the objects that merely exist.
/// </summary>
/// <remarks>
/// Only components whose type overrides Update are listed; the others would be visited for nothing.
/// A change marks what it concerns: a component that may have joined (or moved) waits in a pending list, one
/// that left is flagged and swept out later; <see cref="Prepare"/>, at the update step, sweeps and then files
/// each pending component at its place, found by comparing tree positions with a binary search. Loading a
/// scene replaces nearly everything, so it rebuilds the list with one walk instead.
/// </remarks>
internal sealed class UpdateRegistry
{
    private static readonly ConcurrentDictionary<Type, bool> _overrides = new();

    private readonly SceneManager _scenes;
    private readonly List<Component> _members = new(64);
    private readonly List<Component> _pending = new(16);
    private bool _sweep;
    private bool _rebuild = true;

    // What the trimmer must keep of every component type for the look at its Update: its methods.
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public UpdateRegistry(SceneManager scenes) => _scenes = scenes;

    /// <summary>How many times the list was rebuilt by a walk of every loaded tree (once per scene load).</summary>
    public int Walks { get; private set; }

    /// <summary>The listed components in update order; current after <see cref="Prepare"/>.</summary>
    public List<Component> Members => _members;

    /// <summary>Whether <paramref name="type"/> (a component type) overrides the every-frame hook; cached per type.</summary>
    public static bool OverridesUpdate([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (!_overrides.TryGetValue(type, out var overrides))
        {
            overrides = Detect(type);
            _overrides.TryAdd(type, overrides);
        }

        return overrides;
    }

    /// <summary>Sweeps out what left and files what joined, so <see cref="Members"/> is the tree walk's list.</summary>
    public void Prepare()
    {
        if (_rebuild)
        {
            Rebuild();
            return;
        }

        if (_sweep)
        {
            Sweep();
        }

        if (_pending.Count > 0)
        {
            FilePending();
        }

        // A comparison that met a component outside every loaded tree means the list lost track: start over.
        if (_rebuild)
        {
            Rebuild();
        }
    }

    /// <summary>
    /// A component's enabled state, start or object changed: it joins the pending list when it may belong on the
    /// list, and is flagged out when it no longer does.
    /// </summary>
    public void Touch(Component c)
    {
        if (_rebuild)
        {
            return;
        }

        if (c.InUpdateList)
        {
            if (!IsMember(c))
            {
                Drop(c);
            }

            return;
        }

        if (!c.UpdatePending && c.IsEnabledNow && c.State == LifecycleState.Started && c.HasUpdate)
        {
            Queue(c);
        }
    }

    /// <summary>An object turned active or inactive in the hierarchy.</summary>
    public void ActivityChanged(GameObject go)
    {
        if (_rebuild)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Touch(components[i]);
        }
    }

    /// <summary>Objects were marked dead: their components leave at the next sweep.</summary>
    public void ObjectsDied()
    {
        if (_members.Count > 0)
        {
            _sweep = true;
        }
    }

    /// <summary>A scene was loaded: the next <see cref="Prepare"/> walks the trees once.</summary>
    public void SceneChanged() => _rebuild = true;

    /// <summary>
    /// Whether a subtree hung under <paramref name="go"/>'s current parent would be walked: every ancestor
    /// alive and the root in a loaded scene (activity is followed object by object, as it changes).
    /// </summary>
    public bool IsReachable(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is { } parent)
        {
            if (!parent.GameObject.IsLive)
            {
                return false;
            }

            t = parent;
        }

        return IsLoaded(t.GameObject.Scene);
    }

    /// <summary>
    /// <paramref name="go"/> and its subtree moved in the tree (a new parent, sibling place or scene): its listed
    /// components are filed again, and when it was out of reach before, its components are looked at anew.
    /// </summary>
    public void SubtreeMoved(GameObject go, bool wasReachable)
    {
        if (_rebuild)
        {
            return;
        }

        var transform = go.Transform;
        if (transform.ChildCount == 0)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].InUpdateList)
                {
                    Queue(components[i]);
                }
            }
        }
        else
        {
            for (var i = 0; i < _members.Count; i++)
            {
                var m = _members[i];
                if (m.InUpdateList && m.Transform.IsChildOf(transform))
                {
                    Queue(m);
                }
            }
        }

        if (!wasReachable && IsReachable(go))
        {
            QueueTree(go);
        }
    }

    /// <summary>
    /// Compares the list with a fresh walk of the loaded trees; null when they agree, otherwise where they first
    /// differ. For tests: it costs the walk the list saves.
    /// </summary>
    public string? CompareWithTreeWalk()
    {
        Prepare();
        var walked = new List<Component>();
        _scenes.CollectUpdatable(walked, updatersOnly: true);
        var n = Math.Max(walked.Count, _members.Count);
        for (var i = 0; i < n; i++)
        {
            var expected = i < walked.Count ? walked[i] : null;
            var listed = i < _members.Count ? _members[i] : null;
            if (expected != listed)
            {
                var text = new StringBuilder();
                text.Append($"The update list differs from the tree walk at {i}: walk has {Describe(expected)}, list has {Describe(listed)}.");
                text.Append($" Walk ({walked.Count}): {string.Join(", ", walked)}. List ({_members.Count}): {string.Join(", ", _members)}.");
                return text.ToString();
            }
        }

        return null;
    }

    private static string Describe(Component? c) => c is null ? "nothing" : c.ToString();

    // The most derived Update a component type has: the base's own unless the type or one between overrides it.
    private static bool Detect([DynamicallyAccessedMembers(Methods)] Type type)
    {
        // Every Update it has, inherited ones too: a method that only shares the name (declared new) is not the hook.
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name == "Update" && method.IsVirtual && method.GetParameters().Length == 0
                && method.DeclaringType != typeof(Component) && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    private static int FirstOf<T>(List<T> list, T a, T b)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == a)
            {
                return -1;
            }

            if (list[i] == b)
            {
                return 1;
            }
        }

        return 0;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private bool IsLoaded(Scene scene) => scene == _scenes.PersistentScene || scene == _scenes.ActiveScene;

    /// <summary>Exactly what the tree walk asks of a component to list it.</summary>
    private bool IsMember(Component c)
    {
        if (!c.IsEnabledNow || c.State != LifecycleState.Started || !c.HasUpdate || !c.HasObject)
        {
            return false;
        }

        var t = c.Transform;
        while (true)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || !go.IsLive)
            {
                return false;
            }

            if (t.Parent is null)
            {
                return IsLoaded(go.Scene);
            }

            t = t.Parent;
        }
    }

    private void Queue(Component c)
    {
        Drop(c);
        if (!c.UpdatePending)
        {
            c.UpdatePending = true;
            _pending.Add(c);
        }
    }

    private void Drop(Component c)
    {
        if (c.InUpdateList)
        {
            c.InUpdateList = false;
            _sweep = true;
        }
    }

    private void QueueTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.InUpdateList && !c.UpdatePending && c.IsEnabledNow && c.State == LifecycleState.Started && c.HasUpdate)
            {
                Queue(c);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            QueueTree(children[i].GameObject);
        }
    }

    private void Sweep()
    {
        _sweep = false;
        var write = 0;
        for (var read = 0; read < _members.Count; read++)
        {
            var m = _members[read];
            if (m.InUpdateList && m.GameObject.IsLive)
            {
                _members[write++] = m;
            }
            else
            {
                m.InUpdateList = false;
            }
        }

        _members.RemoveRange(write, _members.Count - write);
    }

    private void FilePending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.UpdatePending = false;
            if (!c.InUpdateList && IsMember(c))
            {
                File(c);
            }
        }

        _pending.Clear();
    }

    /// <summary>Inserts a member at its place in tree order; most joiners come last (new objects are appended).</summary>
    private void File(Component c)
    {
        var count = _members.Count;
        if (count == 0 || Compare(_members[count - 1], c) < 0)
        {
            _members.Add(c);
        }
        else
        {
            var lo = 0;
            var hi = count - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (Compare(_members[mid], c) < 0)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            _members.Insert(lo, c);
        }

        c.InUpdateList = true;
    }

    /// <summary>Tree order of two members: negative when <paramref name="a"/> is visited first.</summary>
    private int Compare(Component a, Component b)
    {
        var ga = a.GameObject;
        var gb = b.GameObject;
        if (ga == gb)
        {
            return FirstOf(ga.ComponentList, a, b);
        }

        var ta = ga.Transform;
        var tb = gb.Transform;
        var da = Depth(ta);
        var db = Depth(tb);
        var aDeeper = da > db;
        for (; da > db; da--)
        {
            ta = ta.Parent!;
        }

        for (; db > da; db--)
        {
            tb = tb.Parent!;
        }

        // One is the other's ancestor: an object's components come before its descendants'.
        if (ta == tb)
        {
            return aDeeper ? 1 : -1;
        }

        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }

        int order;
        if (ta.Parent is { } parent)
        {
            order = FirstOf(parent.ChildList, ta, tb);
        }
        else
        {
            var sa = ta.GameObject.Scene;
            var sb = tb.GameObject.Scene;
            if (sa != sb)
            {
                return sa == _scenes.PersistentScene ? -1 : 1;
            }

            order = FirstOf(sa.RootList, ta.GameObject, tb.GameObject);
        }

        if (order == 0)
        {
            _rebuild = true;
        }

        return order;
    }

    private void Rebuild()
    {
        Walks++;
        _rebuild = false;
        _sweep = false;
        for (var i = 0; i < _members.Count; i++)
        {
            _members[i].InUpdateList = false;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            _pending[i].UpdatePending = false;
        }

        _members.Clear();
        _pending.Clear();
        _scenes.CollectUpdatable(_members, updatersOnly: true);
        for (var i = 0; i < _members.Count; i++)
        {
            _members[i].InUpdateList = true;
        }
    }
}
