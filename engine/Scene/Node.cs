using System.Numerics;

namespace Numbra.Engine.Scene;

/// <summary>
/// One scene object: a name, a tag, an active flag, children, an anchored rectangle and its
/// components. Local positions are y-up (the canvas origin is its bottom-left corner), so a
/// child anchored to its parent's top edge sits at negative y.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        App = parent?.App ?? App.Current;
        if (parent is not null) SetParent(parent);
        else App.Scenes.AddRoot(this);
    }

    public App App { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    public bool KeepAlive { get; internal set; }

    // The anchored rectangle.
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Depth of an object of the sprite world; drawing ignores it, it is kept as set.</summary>
    public float LocalZ { get; set; }

    /// <summary>Turn about the z axis, in degrees (kept for what faces its way; shapes draw unturned).</summary>
    public float LocalRotation { get; set; }

    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = AnchoredPosition with { X = value }; }
    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = AnchoredPosition with { Y = value }; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? App.Scenes.IsRoot(this));

    public Node GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? at = this;
        foreach (var part in path.Split('/'))
        {
            if (at is null) return null;
            Node? next = null;
            foreach (var c in at._children)
                if (c.Name == part) { next = c; break; }
            at = next;
        }
        return at;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    internal void PropagateActive(bool active)
    {
        // A node switched off on its own stays asleep when an ancestor wakes; on the way down
        // it is walked anyway, since SetActive(false) calls this after clearing its own flag.
        if (active && !_activeSelf) return;
        // By index, not over a copy: this runs whenever something is shown or hidden, and a
        // component added on the way is woken by its own creation anyway.
        for (int i = 0; i < _components.Count; i++)
        {
            if (active) _components[i].Activate();
            else _components[i].Deactivate();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].PropagateActive(active);
    }

    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == Parent && parent is not null) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A node cannot be its own ancestor.");

        var worldPivot = worldPositionStays ? WorldPivot : default;
        var worldScale = worldPositionStays ? WorldScale : default;
        var size = worldPositionStays ? RectSize : default; // stretched anchors take the new parent's size
        bool was = Parent is not null || App.Scenes.IsRoot(this) ? ActiveInHierarchy : false;

        if (Parent is not null) Parent._children.Remove(this);
        else App.Scenes.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        else App.Scenes.AddRoot(this);

        if (worldPositionStays)
        {
            SizeDelta += size - RectSize;
            WorldScale = worldScale;
            WorldPivot = worldPivot;
        }
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // Components -------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        component.Created();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Depth-first, this node first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Destroyed at the end of the frame.</summary>
    public void Destroy() => App.Scenes.QueueDestroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.DestroyNow();
        bool active = ActiveInHierarchy;
        foreach (var c in _components.ToArray()) c.DestroyNow(active);
        IsDestroyed = true;
        if (Parent is not null) Parent._children.Remove(this);
        else App.Scenes.RemoveRoot(this);
        Parent = null;
    }

    // Geometry ---------------------------------------------------------------

    /// <summary>Own rectangle size after the parent's anchors stretch it.</summary>
    public Vector2 RectSize
    {
        get
        {
            if (Parent is null) return SizeDelta;
            var ps = Parent.RectSize;
            return SizeDelta + (AnchorMax - AnchorMin) * ps;
        }
    }

    /// <summary>This node's rectangle in its own space, relative to its pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = RectSize;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (Parent is null) return AnchoredPosition;
            var pr = Parent.LocalRect;
            var psize = new Vector2(pr.width, pr.height);
            var amin = new Vector2(pr.x, pr.y) + AnchorMin * psize;
            var amax = new Vector2(pr.x, pr.y) + AnchorMax * psize;
            return amin + (amax - amin) * Pivot + AnchoredPosition;
        }
    }

    public Vector2 WorldScale
    {
        get => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;
        set => LocalScale = Parent is null ? value : Divide(value, Parent.WorldScale);
    }

    public Vector2 WorldPivot
    {
        get => Parent is null ? LocalPivotPosition : Parent.WorldPivot + Parent.WorldScale * LocalPivotPosition;
        set
        {
            var local = Parent is null ? value : Divide(value - Parent.WorldPivot, Parent.WorldScale);
            AnchoredPosition += local - LocalPivotPosition;
        }
    }

    /// <summary>The rectangle on the canvas (y-up), after every scale above it.</summary>
    public RectF WorldRect
    {
        get
        {
            var r = LocalRect;
            var s = WorldScale;
            var p = WorldPivot;
            float x0 = p.X + r.x * s.X, x1 = p.X + r.xMax * s.X;
            float y0 = p.Y + r.y * s.Y, y1 = p.Y + r.yMax * s.Y;
            return new RectF(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        }
    }

    private static Vector2 Divide(Vector2 a, Vector2 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y);

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
