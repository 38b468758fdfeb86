using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A scene object: a name, a place in the tree, an active flag, a local transform and its components.
/// World transforms are cached and recomputed only after a change above or at the node.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    private bool active = true;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Render layer bits; ray casts can skip layers by mask.</summary>
    public int Layer { get; set; }

    /// <summary>True once destroyed (at the end of the frame of the destroy request); such a node reads as absent.</summary>
    public bool IsDestroyed { get; private set; }
    public bool DestroyPending { get; private set; }

    /// <summary>True for a live node: not null and not destroyed. Use it where a stored reference may have gone.</summary>
    public static bool Alive(Node? n) => n is not null && !n.IsDestroyed;

    public bool ActiveSelf { get => active; set => active = value; }
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.parent)
                if (!n.active || n.IsDestroyed) return false;
            return true;
        }
    }

    // writing the value a node already has leaves it and everything below it clean: animators and the crowd
    // write every frame, mostly what is already there
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (value == localPosition) return; localPosition = value; MarkDirty(); }
    }
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { var q = Quaternion.Normalize(value); if (q == localRotation) return; localRotation = q; MarkDirty(); }
    }
    public Vector3 LocalScale
    {
        get => localScale;
        set { if (value == localScale) return; localScale = value; MarkDirty(); }
    }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return world; } }

    /// <summary>Goes up each time the world transform is recomputed (caches of world bounds compare it).</summary>
    public int WorldVersion { get { Refresh(); return worldVersion; } }
    private int worldVersion;

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, Inverse(parent.WorldMatrix));
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Scale in world space, ignoring shear (the product of the chain's scales).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, Inverse(WorldMatrix));
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var q = Quaternion.Normalize(rotation);
        if (position == localPosition && q == localRotation && scale == localScale) return;
        localPosition = position; localRotation = q; localScale = scale; MarkDirty();
    }

    /// <summary>Moves the node under a new parent (null: a root). keepWorld keeps where it stands in the world.</summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("Tobrisca: a node cannot be parented below itself.");
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        if (parent is null) Scene.RemoveRoot(this); else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) Scene.AddRoot(this); else parent.children.Add(this);
        if (keepWorld)
        {
            if (parent is null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = Vector3.Transform(pos, Inverse(parent.WorldMatrix));
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                Vector3 ps = parent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    public Node CreateChild(string name) => Scene.Create(name, this);

    /// <summary>Finds a node by exact name among all descendants (depth first, inactive ones included), or null.</summary>
    public Node? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var hit = c.Find(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public Node? Child(string name)
    {
        foreach (var c in children) if (!c.IsDestroyed && c.Name == name) return c;
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("Tobrisca: the component belongs to another node already.");
        component.Node = this;
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The components of type T on this node and every node below it, depth first.</summary>
    public List<T> GetComponentsBelow<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>Searches this node and its parents for a component of type T (used to map a collider hit to its tag).</summary>
    public T? GetComponentInParents<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !active)) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.Collect(list, includeInactive);
    }

    /// <summary>Asks for the node and everything below it to go at the end of this frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    public void DestroyComponent(Component c) => Scene.RequestDestroy(c);

    internal void MarkPending()
    {
        DestroyPending = true;
        foreach (var c in children) c.MarkPending();
    }

    internal void DestroyNow(List<Component> destroyed)
    {
        foreach (var c in children.ToArray()) c.DestroyNow(destroyed);
        foreach (var c in components) if (!c.IsDestroyed) destroyed.Add(c);
        IsDestroyed = true;
    }

    internal void Detach()
    {
        if (parent is null) Scene.RemoveRoot(this); else parent.children.Remove(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null) { world = local; worldRotation = localRotation; }
        else { world = local * parent.WorldMatrix; worldRotation = Quaternion.Normalize(parent.Rotation * localRotation); }
        dirty = false;
        worldVersion++;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    public override string ToString() => Name;
}
