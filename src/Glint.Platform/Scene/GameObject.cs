using System.Numerics;

namespace Glint.Platform;

/// <summary>
/// A node of the scene: name, tag, parent and children, a 2D transform (position, z rotation, scale)
/// and the components attached to it. Objects belong to the world that created them.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;

    public GameObject(string name, GameObject? parent = null, World? world = null)
    {
        Name = name;
        World = world ?? World.Current ?? throw new InvalidOperationException("no world is running");
        World.Register(this);
        if (parent != null) SetParent(parent, false);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public bool IsDestroyed { get; private set; }

    public Vector3 LocalPosition { get; set; }
    /// <summary>Rotation about the viewing axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Extra visual transform written by animators; it never changes the logical transform.</summary>
    public Vector2 AnimScale { get; set; } = Vector2.One;
    public Vector2 AnimOffset { get; set; }
    public float AnimRotation { get; set; }
    public float AnimAlpha { get; set; } = 1f;

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    internal void PropagateActivation(bool active)
    {
        // Snapshot: handlers may add or remove components and children.
        foreach (var c in _components.ToArray())
            if (c is Behaviour b) b.HierarchyActivationChanged(active);
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActivation(active);
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == this) throw new InvalidOperationException("an object cannot be its own parent");
        bool wasActive = ActiveInHierarchy;
        var world = keepWorldPosition ? Position : LocalPosition;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        World.Reparented(this, parent == null);
        if (keepWorldPosition) Position = world;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>World position: the parent's transform applied to the local position.</summary>
    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation => (_parent?.Rotation ?? 0f) + LocalRotation;

    public Vector2 LossyScale
    {
        get
        {
            var p = _parent?.LossyScale ?? Vector2.One;
            return new Vector2(p.X * LocalScale.X, p.Y * LocalScale.Y);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        float rad = LocalRotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x = local.X * LocalScale.X, y = local.Y * LocalScale.Y;
        var inParent = new Vector3(LocalPosition.X + x * cos - y * sin, LocalPosition.Y + x * sin + y * cos, LocalPosition.Z + local.Z);
        return _parent == null ? inParent : _parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        float rad = -LocalRotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float dx = p.X - LocalPosition.X, dy = p.Y - LocalPosition.Y;
        float x = dx * cos - dy * sin, y = dx * sin + dy * cos;
        return new Vector3(LocalScale.X == 0 ? 0 : x / LocalScale.X, LocalScale.Y == 0 ? 0 : y / LocalScale.Y, p.Z - LocalPosition.Z);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        World.ComponentAdded(component);
        if (component is Behaviour b) b.Attached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path) => Find(path.AsSpan());

    /// <summary>The same look-up over a slice of a path; walked over spans because windows look children up every frame.</summary>
    public GameObject? Find(ReadOnlySpan<char> path)
    {
        GameObject node = this;
        var rest = path;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            GameObject? next = null;
            foreach (var c in node._children)
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        foreach (var child in _children.ToArray()) child.MarkDestroyed();
        if (wasActive) foreach (var c in _components.ToArray()) if (c is Behaviour b) b.HierarchyActivationChanged(false);
        foreach (var c in _components.ToArray()) { if (c is Behaviour b) b.Destroyed(); World.ComponentRemoved(c); }
        IsDestroyed = true;
        if (_parent != null) _parent._children.Remove(this); else World.Unregister(this);
        _parent = null;
        World.ObjectGone();
    }

    public override string ToString() => Path;
}

public static class GameObjectExtensions
{
    /// <summary>True for an object (or component) that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && c.GameObject != null && !c.GameObject.IsDestroyed && c.IsAttached;
}
