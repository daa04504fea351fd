namespace Glint.Platform;

/// <summary>
/// Everything one running game owns: its objects, time, input, routines, services and resources.
/// Hosts create one world and drive its frames; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // One list per frame phase, in the order the behaviours were added, holding only those that implement it.
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<(GameObject obj, float at, bool realtime)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyNow = new();
    private readonly List<string> _errors = new();
    private int _objectCount;

    static World() => OwnsStatic("World.Current", () => Current = null);

    public World(Services services)
    {
        ClearOwnedStatics();
        Services = services;
        Routines = new RoutineScheduler(this);
        Physics = new Physics2D();
        Tweens = new TweenRunner(this);
        Current = this;
    }

    /// <summary>
    /// The world game code on this thread runs in. Each thread has its own, so worlds on different threads (the
    /// simulator's games, the studio's estimate beside the studio) never see each other's state.
    /// </summary>
    [field: ThreadStatic]
    public static World? Current { get; set; }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Services Services { get; }
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }
    public TweenRunner Tweens { get; }
    public TemplateLibrary Templates { get; } = new();
    public AudioMixer Audio { get; } = new();
    public Camera? MainCamera { get; set; }

    /// <summary>
    /// The player asked for less decorative motion: clips play their calm curves. Only the look changes; every
    /// duration, event and random draw stays as it is.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Logical screen size in pixels (the canvas' reference resolution, letterboxed by the host).</summary>
    public float ScreenWidth { get; set; } = 720;
    public float ScreenHeight { get; set; } = 1280;

    public IReadOnlyList<GameObject> Roots => _roots;
    public int ObjectCount => _objectCount;

    /// <summary>
    /// Entries of the per-frame lists (fixed step, frame, late), active or not: what the frame loop walks each frame,
    /// so a scene whose cost must stay flat as it grows keeps this flat.
    /// </summary>
    public int PerFrameBehaviours => _fixedUpdaters.Count + _updaters.Count + _lateUpdaters.Count;

    /// <summary>Errors raised inside routines and callbacks this frame; hosts decide whether they are fatal.</summary>
    public IReadOnlyList<string> Errors => _errors;
    public void ClearErrors() => _errors.Clear();

    internal void ReportError(string what, Exception ex)
    {
        _errors.Add($"{what}: {ex}");
        string? note = null;
        try { note = ErrorNote?.Invoke(); }
        catch (Exception noteError) { note = $"(no replay: {noteError.Message})"; }
        Log.Error($"{what}: {ex.GetType().Name}: {ex.Message}{(note == null ? "" : " " + note)}\n{ex.StackTrace}");
    }

    /// <summary>Bumped whenever objects appear, go, move in the tree, show or hide, so caches of the scene know to look again.</summary>
    public int SceneVersion { get; private set; }
    internal void SceneChanged() => SceneVersion++;

    // Bumped (with the scene's version) only when objects appear, go, move in the tree or change tag; showing
    // and hiding leave the tree as it is.
    private int _treeVersion;

    /// <summary>Changes whenever an object is made, destroyed, brought back or moved to another parent.</summary>
    public int TreeVersion => _treeVersion;

    internal void TreeChanged()
    {
        _treeVersion++;
        SceneVersion++;
    }

    internal void Register(GameObject go) { _roots.Add(go); _objectCount++; TreeChanged(); }

    internal void Unregister(GameObject go) => _roots.Remove(go);

    internal void ObjectGone() => _objectCount--;

    internal void Reparented(GameObject go, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            var phases = BehaviourPhaseTable.For(b.GetType());
            if ((phases & BehaviourPhases.FixedUpdate) != 0) _fixedUpdaters.Add(b);
            b.Order = _nextOrder++;
            b._world = this;
            if ((phases & BehaviourPhases.Update) != 0)
            {
                b.HasUpdate = true;
                if (b.WantsUpdate) { _updaters.Add(b); b.InUpdateList = true; }
            }
            if ((phases & BehaviourPhases.LateUpdate) != 0) _lateUpdaters.Add(b);
        }
        if (c is Collider2D col) Physics.Add(col);
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Behaviour b) { b.Removed = true; _removedSinceCompact = true; }
        if (c is Collider2D col) Physics.Remove(col);
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    private long _nextOrder;
    // The Update pass under way: where it stands and where it stops, so a behaviour woken during it gets its turn.
    private int _updateAt = -1, _updateEnd;
    private bool _updatersAsleep;

    internal void UpdateWanted(Behaviour b, bool wanted)
    {
        if (!b.HasUpdate) return;
        if (!wanted) { _updatersAsleep = true; return; }
        if (b.InUpdateList) return;
        // Back in its place by age, as if it had never left.
        int lo = 0, hi = _updaters.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_updaters[mid].Order < b.Order) lo = mid + 1; else hi = mid;
        }
        _updaters.Insert(lo, b);
        b.InUpdateList = true;
        if (_updateAt >= 0)
        {
            if (lo <= _updateAt) _updateAt++;
            // Inside the pass's range or just past it: one that was there before the pass (any that came during it
            // has not started and is passed by all the same).
            if (lo <= _updateEnd) _updateEnd++;
        }
    }

    // ---- finding ----

    /// <summary>An object by name anywhere in the scene, or by a path of names from a root ("CanvasGlobal/MenuPause").</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            foreach (var r in _roots)
                if (!r.IsDestroyed && r.Parent == null && rootName.SequenceEqual(r.Name))
                {
                    var hit = r.Find(rest);
                    if (hit != null) return hit;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            if (r.Parent != null) continue;
            var hit = FindDeep(r, nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject node, string name)
    {
        if (node.Name == name) return node;
        foreach (var c in node.Children)
        {
            var hit = FindDeep(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every live object with the tag, in creation order of the scene walk.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FillWithTag(tag, list);
        return list;
    }

    public void FillWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        // The board asks for its pieces several times a frame; the walk of the whole scene is made once per change.
        if (_tagWalkVersion != _treeVersion || !string.Equals(_tagWalkTag, tag, StringComparison.Ordinal))
        {
            _tagWalk.Clear();
            foreach (var r in _roots) if (r.Parent == null) CollectTag(r, tag, _tagWalk);
            _tagWalkTag = tag;
            _tagWalkVersion = _treeVersion;
        }
        into.AddRange(_tagWalk);
    }

    private readonly List<GameObject> _tagWalk = new();
    private string? _tagWalkTag;
    private int _tagWalkVersion = -1;

    private static void CollectTag(GameObject node, string tag, List<GameObject> into)
    {
        if (string.Equals(node.Tag, tag, StringComparison.Ordinal)) into.Add(node);
        var ch = node.ChildList;
        for (int i = 0; i < ch.Count; i++) CollectTag(ch[i], tag, into);
    }

    // ---- creating and destroying ----

    public GameObject Instantiate(string templatePath, GameObject? parent = null) => Templates.Create(templatePath, this, parent);

    /// <summary>Removes an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go == null || go.IsDestroyed) return;
        if (delaySeconds <= 0) _destroyNow.Add(go);
        else _delayedDestroys.Add((go, Time.FrameTime + delaySeconds, false));
    }

    /// <summary>Removes an object (and its children) at once.</summary>
    public static void DestroyImmediate(GameObject? go) => go?.MarkDestroyed();

    internal void RunDestroys()
    {
        for (int i = 0; i < _destroyNow.Count; i++) _destroyNow[i].MarkDestroyed();
        _destroyNow.Clear();
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at, _) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.FrameTime >= at - 1e-6) { _delayedDestroys.RemoveAt(i); obj.MarkDestroyed(); }
        }
    }
}
