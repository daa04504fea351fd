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
    private string _tag = "";

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            // The scene's tag look-ups are remembered until the tree changes.
            World.TreeChanged();
        }
    }
    public bool IsDestroyed { get; private set; }

    private Vector3 _localPosition, _localScale = Vector3.One;
    private float _localRotation;
    // The world position, rotation and scale as last worked out; a change of this transform or of any parent's
    // marks the whole subtree to be worked out again on the next read (the renderer reads every sprite's each frame).
    private bool _worldStale = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector2 _lossyScale;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkWorldStale(); } }
    }

    /// <summary>Rotation about the viewing axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkWorldStale(); } }
    }

    public Vector3 LocalScale
    {
        get { if (_scaleMotion != null) FollowMotion(); return _localScale; }
        set { if (_localScale != value) { _localScale = value; MarkWorldStale(); } }
    }

    private IScaleMotion? _scaleMotion;
    private long _motionStamp = -1;
    // Set on an object with a scale motion and on everything under one: their reads ask the motion first.
    private bool _underMotion;

    /// <summary>
    /// A scale worked out from the clock when the transform is read (at most once a fixed step) instead of being
    /// stepped: an idle motion costs nothing while nobody draws or reads it. It owns the scale while set.
    /// </summary>
    public IScaleMotion? ScaleMotion
    {
        get => _scaleMotion;
        set
        {
            _scaleMotion = value;
            _motionStamp = -1;
            SetUnderMotion(value != null || (_parent?._underMotion ?? false));
        }
    }

    private void SetUnderMotion(bool on)
    {
        if (_underMotion == on) return;
        _underMotion = on;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.SetUnderMotion(on || c._scaleMotion != null);
        }
    }

    private void FollowMotion()
    {
        if (_parent is { _underMotion: true }) _parent.FollowMotion();
        var m = _scaleMotion;
        if (m == null) return;
        long stamp = World.Time.FixedStepCount * 2 + (World.ReducedMotion ? 1 : 0);
        if (stamp == _motionStamp) return;
        _motionStamp = stamp;
        var s = m.ScaleNow(this);
        if (_localScale != s) { _localScale = s; MarkWorldStale(); }
    }

    private void MarkWorldStale()
    {
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    private void RefreshWorld()
    {
        if (_underMotion) FollowMotion();
        if (!_worldStale) return;
        // The same arithmetic as walking up the tree on every read, so a cached value is the very same number.
        _worldPosition = _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        _worldRotation = (_parent?.Rotation ?? 0f) + _localRotation;
        var p = _parent?.LossyScale ?? Vector2.One;
        _lossyScale = new Vector2(p.X * _localScale.X, p.Y * _localScale.Y);
        _worldStale = false;
    }

    /// <summary>Extra visual transform written by animators; it never changes the logical transform.</summary>
    public Vector2 AnimScale { get; set; } = Vector2.One;
    public Vector2 AnimOffset { get; set; }
    public float AnimRotation { get; set; }
    public float AnimAlpha { get; set; } = 1f;

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    // The list itself, for the engine's walks of the whole scene (no interface calls per child).
    internal List<GameObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        World.SceneChanged();
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    internal void PropagateActivation(bool active)
    {
        // Snapshot: handlers may add or remove components and children. The copies are rented, not made.
        var comps = Snapshot(_components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
                if (comps[i] is Behaviour b) b.HierarchyActivationChanged(active);
        }
        finally { Return(comps, nc); }
        var children = Snapshot(_children, out int nch);
        try
        {
            for (int i = 0; i < nch; i++)
                if (children[i]._activeSelf) children[i].PropagateActivation(active);
        }
        finally { Return(children, nch); }
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == this) throw new InvalidOperationException("an object cannot be its own parent");
        World.TreeChanged();
        bool wasActive = ActiveInHierarchy;
        var world = keepWorldPosition ? Position : LocalPosition;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SetUnderMotion(_scaleMotion != null || (parent?._underMotion ?? false));
        MarkWorldStale();
        World.Reparented(this, parent == null);
        if (keepWorldPosition) Position = world;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>World position: the parent's transform applied to the local position.</summary>
    public Vector3 Position
    {
        get { RefreshWorld(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get { RefreshWorld(); return _worldRotation; }
    }

    public Vector2 LossyScale
    {
        get { RefreshWorld(); return _lossyScale; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        float cos = 1f, sin = 0f;
        if (_localRotation != 0)
        {
            float rad = _localRotation * MathF.PI / 180f;
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }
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
        World.SceneChanged();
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
        World.TreeChanged();
        bool wasActive = ActiveInHierarchy;
        var children = Snapshot(_children, out int nch);
        try
        {
            for (int i = 0; i < nch; i++) children[i].MarkDestroyed();
        }
        finally { Return(children, nch); }
        var comps = Snapshot(_components, out int nc);
        try
        {
            if (wasActive)
                for (int i = 0; i < nc; i++)
                    if (comps[i] is Behaviour b) b.HierarchyActivationChanged(false);
        }
        finally { Return(comps, nc); }
        comps = Snapshot(_components, out nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                if (comps[i] is Behaviour b) b.Destroyed();
                World.ComponentRemoved(comps[i]);
            }
        }
        finally { Return(comps, nc); }
        IsDestroyed = true;
        if (_parent != null) _parent._children.Remove(this); else World.Unregister(this);
        _parent = null;
        _worldStale = true;
        SetUnderMotion(_scaleMotion != null);
        World.ObjectGone();
        Recycler?.Invoke(this);
    }

    /// <summary>
    /// Set by a pool of copies of a template: once the object is destroyed (taken apart exactly as any other) it
    /// is handed over here, to be brought back as a new copy instead of built again.
    /// </summary>
    internal Action<GameObject>? Recycler { get; set; }

    /// <summary>
    /// Takes a pooled copy out of its pool: destroyed, it stays destroyed, for a copy that something may go on
    /// pointing at (a reused one would come alive under it).
    /// </summary>
    public void LeavePool() => Recycler = null;

    /// <summary>
    /// Brings a destroyed pooled copy back as a new object would be: shown, untransformed, registered, under the
    /// parent, its components added again in their order (behaviours wake, awake and start afresh; animators
    /// stand still and play after those made before). What the template set on the components its reset puts back.
    /// </summary>
    internal void Revive(GameObject? parent, Action<GameObject> reset)
    {
        if (!IsDestroyed) throw new InvalidOperationException($"'{Name}' is not destroyed");
        IsDestroyed = false;
        _activeSelf = true;
        _localPosition = Vector3.Zero;
        _localRotation = 0f;
        _localScale = Vector3.One;
        _worldStale = true;
        _scaleMotion = null;
        SetUnderMotion(false);
        AnimScale = Vector2.One;
        AnimOffset = Vector2.Zero;
        AnimRotation = 0f;
        AnimAlpha = 1f;
        reset(this);
        World.Register(this);
        World.SceneChanged();
        if (parent != null) SetParent(parent, false);
        var comps = Snapshot(_components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                var c = comps[i];
                if (c is Behaviour b) b.Renew();
                else if (c is Animator a) a.Renew();
                World.SceneChanged();
                World.ComponentAdded(c);
                if (c is Behaviour nb) nb.Attached();
            }
        }
        finally { Return(comps, nc); }
    }

    public override string ToString() => Path;

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    // Cleared before it goes back, so the pool holds no object alive.
    private static void Return<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }
}

public static class GameObjectExtensions
{
    /// <summary>True for an object (or component) that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && c.GameObject != null && !c.GameObject.IsDestroyed && c.IsAttached;
}
