using System.Numerics;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// One node of the scene tree. Positions are in the parent's space; a root's parent space is the world
/// (orthographic camera, 10 units tall, y up). Rotation is kept as Euler angles in degrees: z turns in the
/// screen plane, y and x spin about the screen's axes and are drawn as a squash (cos of the angle).
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneNode(string name = "Node") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEulerAngles;
    private bool _badNumberReported;

    // A NaN or infinity would spread into the draw list and the collisions: it is refused at the node, which keeps
    // its last good value.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (Finite(value, "position")) _localPosition = value; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (Finite(value, "scale")) _localScale = value; }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set { if (Finite(value, "rotation")) _localEulerAngles = value; }
    }

    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        // One line per node is enough to find the fault; a tween would repeat it every frame.
        if (!_badNumberReported) Scene?.Log.Warning($"'{Path}': {what} {v} refused (not a finite number); the node keeps {what} as it was");
        _badNumberReported = true;
        return false;
    }
    /// <summary>Width and height of the node's rectangle in its own units, centred on its position.</summary>
    public Vector2 Size { get; set; }

    public SceneNode? Parent { get; private set; }
    public ChildList Children => new(_children);
    public ComponentList Components => new(_components);
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>The scene this node lives in, or null for a template that is only a prototype.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>Outlives every change of screen (managers).</summary>
    public bool Persistent { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyPending { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (Scene != null && wasActive != isActive) Scene.OnActiveChanged(this, isActive);
    }

    // ----- hierarchy -----

    public int SiblingIndex
    {
        get => Parent != null ? Parent._children.IndexOf(this) : Scene?.RootIndex(this) ?? 0;
        set
        {
            if (Parent == null) { Scene?.SetRootIndex(this, value); return; }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>
    /// Drawn (and hit) after the rest of its screen, without leaving its place in the tree: a tool held by a
    /// finger rides above everything it passes over, and drops back into its place in the order when let go.
    /// </summary>
    public bool Lifted { get; set; }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Re-parents the node. With keepWorld the world position, angles and scale stay as they are.</summary>
    public void SetParent(SceneNode? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        Vector3 worldPos = default, worldAngles = default, worldScale = default;
        if (keepWorld) { worldPos = WorldPosition; worldAngles = WorldEulerAngles; worldScale = LossyScale; }
        bool wasActive = ActiveInHierarchy;
        var oldScene = Scene;

        if (Parent != null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);

        var newScene = parent != null ? parent.Scene : oldScene;
        if (parent == null && newScene != null) newScene.AddRootInternal(this);

        if (keepWorld)
        {
            WorldPosition = worldPos;
            WorldEulerAngles = worldAngles;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        if (newScene != oldScene)
        {
            oldScene?.DetachSubtree(this, wasActive);
            newScene?.AttachSubtree(this);
        }
        else if (newScene != null && wasActive != ActiveInHierarchy)
        {
            newScene.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    internal void SetParentDetached(SceneNode parent) => parent.AddChildRaw(this);

    internal void AddChildRaw(SceneNode child) { child.Parent = this; _children.Add(child); }
    internal void DetachFromParentRaw() { Parent?._children.Remove(this); Parent = null; }

    public SceneNode? Find(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        SceneNode? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            SceneNode? next = null;
            if (part == "..") next = current.Parent;
            else
                foreach (var c in current._children)
                    if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Path from the topmost ancestor, e.g. "MainMenu/Buttons/Play".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("component already belongs to a node");
        component.Node = this;
        _components.Add(component);
        if (Scene != null && ActiveInHierarchy) Scene.ActivateComponent(component);
        return component;
    }

    internal void AddComponentRaw(Component component) { component.Node = this; _components.Add(component); }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        foreach (var n in SelfAndDescendants())
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
    }

    // ----- transforms -----

    /// <summary>Local-to-parent matrix in the 2D plane (row vectors: v * M).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var e = LocalEulerAngles;
            var p0 = LocalPosition;
            // Most nodes are never turned: no sines, cosines or products for them (every walk of the tree asks).
            if (e == Vector3.Zero) return new Matrix3x2(LocalScale.X, 0f, 0f, LocalScale.Y, p0.X, p0.Y);
            float sx = e.Y == 0f ? LocalScale.X : LocalScale.X * MathF.Cos(e.Y * DegToRad);
            float sy = e.X == 0f ? LocalScale.Y : LocalScale.Y * MathF.Cos(e.X * DegToRad);
            // Scale, then turn, then move, written out: the same numbers as the three matrices multiplied.
            var r = Matrix3x2.CreateRotation(e.Z * DegToRad);
            return new Matrix3x2(sx * r.M11, sx * r.M12, sy * r.M21, sy * r.M22, p0.X, p0.Y);
        }
    }

    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get
        {
            if (Parent == null) return LocalPosition;
            var v = Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), Parent.WorldMatrix);
            return new Vector3(v.X, v.Y, Parent.WorldZ + LocalPosition.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var pm = Parent.WorldMatrix;
            float z = value.Z - Parent.WorldZ;
            if (!Matrix3x2.Invert(pm, out var inv))
            {
                // A parent squashed to nothing has no inverse: keep x and y, move only what can be moved.
                LocalPosition = new Vector3(LocalPosition.X, LocalPosition.Y, z);
                return;
            }
            var v = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(v.X, v.Y, z);
        }
    }

    /// <summary>
    /// Sets the world position on the chosen axes (x 1, y 2, z 4) and keeps it on the others: the same as reading the
    /// world position, merging and writing it back, with the parent's matrix found once instead of twice (a moving
    /// tween does this every frame).
    /// </summary>
    internal void SetWorldPosition(Vector3 value, int axes)
    {
        var local = LocalPosition;
        if (Parent == null)
        {
            LocalPosition = new Vector3((axes & 1) != 0 ? value.X : local.X, (axes & 2) != 0 ? value.Y : local.Y, (axes & 4) != 0 ? value.Z : local.Z);
            return;
        }
        var pm = Parent.WorldMatrix;
        float pz = Parent.WorldZ;
        var now = Vector2.Transform(new Vector2(local.X, local.Y), pm);
        float x = (axes & 1) != 0 ? value.X : now.X, y = (axes & 2) != 0 ? value.Y : now.Y;
        float z = ((axes & 4) != 0 ? value.Z : pz + local.Z) - pz;
        if (!Matrix3x2.Invert(pm, out var inv))
        {
            LocalPosition = new Vector3(local.X, local.Y, z);
            return;
        }
        var v = Vector2.Transform(new Vector2(x, y), inv);
        LocalPosition = new Vector3(v.X, v.Y, z);
    }

    // Depth summed along the parent chain alone: a parent's whole world position would multiply out its matrices
    // again at every level above.
    private float WorldZ => Parent == null ? LocalPosition.Z : Parent.WorldZ + LocalPosition.Z;

    /// <summary>Angles summed along the parent chain: exact for turns in the screen plane, which is all the game uses.</summary>
    public Vector3 WorldEulerAngles
    {
        get => Parent == null ? LocalEulerAngles : LocalEulerAngles + Parent.WorldEulerAngles;
        set => LocalEulerAngles = Parent == null ? value : value - Parent.WorldEulerAngles;
    }

    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var v = Vector2.Transform(new Vector2(local.X, local.Y), WorldMatrix);
        return new Vector3(v.X, v.Y, WorldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return Vector3.Zero;
        var v = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(v.X, v.Y, world.Z - WorldZ);
    }

    public override string ToString() => Path;

    internal const float DegToRad = MathF.PI / 180f;
    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
