using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Logging;

namespace Velmora.Engine.Scene;

/// <summary>
/// A scene-graph node: a name, ordered children, an active flag that hides its whole subtree,
/// a local transform (position in canvas units, 2D scale, rotation in degrees, positive turning
/// counter-clockwise on screen), a rectangle size with a pivot, a draw layer and components.
/// Canvas coordinates have x to the right and y downward. A child's position is measured from
/// its parent's pivot point.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public string? Tag { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>The game that runs this node when it is one of the game's roots (scene roots,
    /// the persistent root); null on every other node.</summary>
    internal IGame? OwnerGame { get; set; }

    internal bool IsEngineRoot => OwnerGame is not null;

    /// <summary>The game whose tree holds this node, found through its root; null while the
    /// node is detached.</summary>
    public IGame? Game
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n.OwnerGame;
        }
    }

    public Vector2 Position;
    public Vector2 Scale = Vector2.One;
    /// <summary>Degrees; positive turns counter-clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Size of the node's rectangle in local units.</summary>
    public Vector2 Size;
    /// <summary>Where the position sits inside the rectangle: (0,0) top-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Opacity multiplied into the whole subtree.</summary>
    public float Alpha = 1f;
    /// <summary>Draw layer name; null takes the parent's layer.</summary>
    public string? Layer;

    public float Width { get => Size.X; set => Size.X = value; }
    public float Height { get => Size.Y; set => Size.Y = value; }

    /// <summary>The node's rectangle in its own coordinates.</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n._activeSelf || n.IsDestroyed) return false;
            return IsAttached;
        }
    }

    /// <summary>True when the node hangs below a root that the engine runs.</summary>
    public bool IsAttached
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n.IsEngineRoot;
        }
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public Node GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public Node? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/', or by name anywhere below.</summary>
    public Node? FindDeep(string pathOrName)
    {
        if (pathOrName.Contains('/'))
        {
            Node? n = this;
            foreach (var part in pathOrName.Split('/'))
            {
                n = n?.Find(part);
                if (n is null) return null;
            }
            return n;
        }
        foreach (var c in _children)
        {
            if (c.Name == pathOrName) return c;
            var d = c.FindDeep(pathOrName);
            if (d is not null) return d;
        }
        return null;
    }

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a named child.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node under another parent (null detaches it), keeping local values
    /// unless <paramref name="keepWorldPosition"/> is set.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent {Name} under its own subtree");
        var world = keepWorldPosition ? WorldPosition : default;
        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition) WorldPosition = world;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    public bool IsDescendantOf(Node other)
    {
        for (var n = Parent; n is not null; n = n.Parent) if (n == other) return true;
        return false;
    }

    /// <summary>Shows or hides the node: a hidden node and everything under it is not drawn, takes
    /// no input, and its components are disabled until it shows again.</summary>
    public void SetVisible(bool visible)
    {
        if (_activeSelf == visible) return;
        bool was = ActiveInHierarchy;
        _activeSelf = visible;
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    internal void PropagateActive(bool active)
    {
        if (active && !_activeSelf) return;
        // Components of this node first, then its children.
        for (int i = 0; i < _components.Count; i++) RefreshComponentState(_components[i]);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c._activeSelf) c.PropagateActive(active);
        }
    }

    // ---- components ------------------------------------------------------------------------

    /// <summary>Adds a component configured by the caller (an object initializer runs before OnFirstActive).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("component already attached");
        component.Node = this;
        _components.Add(component);
        RefreshComponentState(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>The node's first live component that is a <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !_activeSelf) return into;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var c in _children) c.GetAllInChildren(includeInactive, into);
        return into;
    }

    public T? GetInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (component.Node != this || component.IsDestroyed) return;
        ComponentLife.Destroy(component);
        _components.Remove(component);
    }

    /// <summary>Brings a component's life cycle in line with whether it should now be running.</summary>
    internal void RefreshComponentState(Component c) => ComponentLife.Refresh(this, c);

    internal static void Safe(Component c, string what, Action<Component> call) => ComponentLife.Safe(c, what, call);

    /// <summary>The log of the game a component runs in (or whose tree holds it); a throwaway
    /// log for a component that never joined a game.</summary>
    internal static DeviceLog LogOf(Component c) => ComponentLife.LogOf(c);

    // ---- destruction and copying -------------------------------------------------------------

    /// <summary>Destroys the node, its subtree and their components; their routines and tweens end.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Parent?._children.Remove(this);
        Parent = null;
        DestroyTree();
    }

    private void DestroyTree()
    {
        if (IsDestroyed) return; // an OnDestroy above may have destroyed this node already
        IsDestroyed = true;
        // OnDestroy handlers may destroy siblings, which leave this list: keep the index inside it.
        for (int i = _children.Count - 1; i >= 0; i = Math.Min(i, _children.Count) - 1) _children[i].DestroyTree();
        for (int i = 0; i < _components.Count; i++) ComponentLife.Destroy(_components[i]);
        // Tweens notice a destroyed node themselves (Tween.IsActive turns false at once and the
        // next step drops them), so destroying a large subtree costs nothing more here.
    }

    /// <summary>Destroys every child.</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i = Math.Min(i, _children.Count) - 1) _children[i].Destroy();
    }

    /// <summary>Copies a template subtree (nodes, values and components; references inside the
    /// subtree point at the copies) and puts the copy under <paramref name="parent"/>.</summary>
    public static Node Instantiate(Node template, Node? parent = null) => NodeCloner.Clone(template, parent);

    internal Node CloneShallow()
    {
        return new Node(Name)
        {
            Tag = Tag, Position = Position, Scale = Scale, Rotation = Rotation, Size = Size,
            Pivot = Pivot, Alpha = Alpha, Layer = Layer, _activeSelf = _activeSelf,
        };
    }

    internal void AttachClonedChild(Node child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void AttachClonedComponent(Component c)
    {
        c.Node = this;
        _components.Add(c);
    }

    // ---- transforms ----------------------------------------------------------------------------

    /// <summary>Local-to-parent matrix: scale, then rotation, then translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(Scale);
            if (Rotation != 0) m *= Matrix3x2.CreateRotation(-Rotation * (MathF.PI / 180f));
            m.M31 = Position.X;
            m.M32 = Position.Y;
            return m;
        }
    }

    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector2 WorldPosition
    {
        get => Parent is null ? Position : Vector2.Transform(Position, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { Position = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            Position = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Turns a canvas point into this node's local coordinates.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>The centre of the node's rectangle in canvas coordinates.</summary>
    public Vector2 WorldCenter => LocalToWorld(LocalRect.Center);

    // ---- layout helpers (the canvas does not change size, so layout is computed once) ----------

    /// <summary>Places the node at a point of its parent's rectangle ((0,0) top-left, (1,1)
    /// bottom-right) plus an offset.</summary>
    public Node Anchor(float ax, float ay, float dx = 0, float dy = 0)
    {
        var p = Parent;
        if (p is null) { Position = new Vector2(dx, dy); return this; }
        var r = p.LocalRect;
        Position = new Vector2(r.X + ax * r.Width + dx, r.Y + ay * r.Height + dy);
        return this;
    }

    /// <summary>Makes the node fill its parent's rectangle, less the given margins.</summary>
    public Node Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var p = Parent;
        if (p is null) return this;
        var r = p.LocalRect;
        Size = new Vector2(r.Width - left - right, r.Height - top - bottom);
        Position = new Vector2(r.X + left + Pivot.X * Size.X, r.Y + top + Pivot.Y * Size.Y);
        return this;
    }

    public override string ToString() => Name;
}
