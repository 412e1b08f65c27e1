using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// One object of the retained tree. Positions are reference pixels of the 720-wide display,
/// y up, relative to the parent's origin; the scene root's origin is the display's centre.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();

    // The frame walks these directly: no interface calls in the hot loops.
    internal List<Node> ChildList => children;
    internal List<Component> ComponentList => components;
    private bool activeSelf = true;

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }
    public string? Tag { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vector2 Position { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Degrees, counter-clockwise; applied to this node's own drawing only.</summary>
    public float Rotation { get; set; }
    /// <summary>Size of the layout rectangle, centred on the position; zero when the node has none.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Group opacity, multiplied into everything below.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Children are drawn and hit only inside this node's rectangle.</summary>
    public bool ClipChildren { get; set; }
    /// <summary>
    /// The subtree is one layer: the window keeps its picture and draws it again from a texture while it is
    /// unchanged, wherever the node moves. For what changes rarely (a panel, a backdrop), never what animates.
    /// </summary>
    public bool CachedLayer { get; set; }

    public bool IsDestroyed { get; private set; }
    internal bool persistent;
    // Set on a loop's two roots only: every node below them reaches the loop through it.
    internal GameLoop? owner;

    /// <summary>The loop whose tree holds this node, or none while it is not (yet) in one.</summary>
    public GameLoop? Loop
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (n.owner != null) return n.owner;
            return null;
        }
    }

    /// <summary>
    /// Bumped on every change of the tree's shape, so the loop knows when to rebuild its lists. One counter per
    /// thread, as there is one loop per thread: two loops on two threads never see each other's changes.
    /// </summary>
    [ThreadStatic] internal static int TreeVersion;

    public bool ActiveSelf
    {
        get => activeSelf;
        set { if (activeSelf != value) { activeSelf = value; TreeVersion++; } }
    }

    public void SetActive(bool value) => ActiveSelf = value;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    public float X { get => Position.X; set => Position = new Vector2(value, Position.Y); }
    public float Y { get => Position.Y; set => Position = new Vector2(Position.X, value); }
    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    public Vector2 WorldScale
    {
        get
        {
            var s = Scale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.Scale;
            return s;
        }
    }

    public Vector2 WorldPosition
    {
        get
        {
            if (Parent == null) return Position;
            return Parent.WorldPosition + Parent.WorldScale * Position;
        }
        set
        {
            if (Parent == null) { Position = value; return; }
            var ps = Parent.WorldScale;
            var d = value - Parent.WorldPosition;
            Position = new Vector2(ps.X == 0 ? 0 : d.X / ps.X, ps.Y == 0 ? 0 : d.Y / ps.Y);
        }
    }

    public float WorldAlpha
    {
        get
        {
            float a = 1;
            for (var n = this; n != null; n = n.Parent) a *= n.Alpha;
            return a;
        }
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    // ---- hierarchy ----

    public Node AddChild(Node child, int index = -1)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        TreeVersion++;
        if (index < 0 || index > children.Count) children.Add(child);
        else children.Insert(index, child);
        return child;
    }

    /// <summary>Creates a child with the given name and local layout.</summary>
    public Node CreateChild(string name, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var n = new Node(name) { Position = new Vector2(x, y), Size = new Vector2(w, h) };
        return AddChild(n);
    }

    /// <summary>Moves this node under another parent; its local layout is kept.</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == null)
        {
            Parent?.children.Remove(this);
            Parent = null;
            TreeVersion++;
            return;
        }
        parent.AddChild(this, index);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var p = Parent;
        p.children.Remove(this);
        p.children.Insert(Math.Clamp(index, 0, p.children.Count), this);
        TreeVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        TreeVersion++;
        var loop = Loop ?? GameLoop.Current;
        if (loop != null) loop.Guard(component.Awake, component);
        else component.Awake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Node '{Path}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (c.IsDestroyed || (!includeInactive && !c.activeSelf)) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (IsDestroyed) return into;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var c in children)
            if (includeInactive || c.activeSelf) c.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public void RemoveComponent(Component c)
    {
        if (!components.Contains(c)) return;
        var loop = Loop ?? GameLoop.Current;
        if (loop != null) loop.DestroyComponent(c);
        else { c.destroyed = true; components.Remove(c); }
    }

    internal void DetachComponent(Component c)
    {
        components.Remove(c);
        TreeVersion++;
    }

    // ---- lookup ----

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Finds a descendant by a path of child names ("Machine/Paper/Done"); none when missing.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Node? next = null;
            foreach (var c in cur.children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>As <see cref="Find"/>, but throws with the path it tried.</summary>
    public Node Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"Node '{Path}/{path}' not found");

    /// <summary>Finds the first descendant with the name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public void FindAll(Func<Node, bool> match, List<Node> into, bool includeInactive = false)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed || (!includeInactive && !c.activeSelf)) continue;
            if (match(c)) into.Add(c);
            c.FindAll(match, into, includeInactive);
        }
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = Parent; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    // ---- lifetime ----

    /// <summary>Destroys this node and everything below it; the tree lets go of it at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var loop = Loop ?? GameLoop.Current;
        if (loop != null) loop.ScheduleDestroy(this);
        else DestroyNow();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        TreeVersion++;
        foreach (var c in children) c.MarkDestroyed();
    }

    /// <summary>Runs the destroy steps of the subtree and detaches it.</summary>
    internal void DestroyNow()
    {
        var loop = Loop ?? GameLoop.Current;
        IsDestroyed = true;
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyNow();
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            c.StopAllRoutines();
            if (loop != null) loop.Guard(c.OnDestroy, c);
            else c.OnDestroy();
        }
        Parent?.children.Remove(this);
        Parent = null;
        TreeVersion++;
    }

    public override string ToString() => Path;
}
