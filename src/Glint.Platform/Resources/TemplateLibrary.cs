namespace Glint.Platform;

/// <summary>Templates (prefab factories) by name or resource path, e.g. "Prefabs/Effects/Firework".</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<World, GameObject?, GameObject>> _factories = new();

    public void Register(string path, Func<World, GameObject?, GameObject> factory) => _factories[path] = factory;

    /// <summary>
    /// A template whose copies are kept when destroyed and brought back by the next <see cref="Create"/>, for objects
    /// made and destroyed all the time. <paramref name="reset"/> puts back what the factory set on the components
    /// (the object itself and the engine's own state come back as new). A copy is reused only from the second frame
    /// after its destruction on, once every list of the frame has let go of it, and only after
    /// <see cref="ReuseAfterSeconds"/> of game time, so that code still holding it from a moment ago
    /// (a routine between two waits) finds it destroyed, as it would a copy never reused.
    /// </summary>
    public void RegisterPooled(string path, Func<World, GameObject?, GameObject> factory, Action<GameObject> reset) =>
        _factories[path] = new TemplatePool(factory, reset).Create;

    /// <summary>Game time a destroyed pooled copy waits before it is used again.</summary>
    public const float ReuseAfterSeconds = 2f;

    public bool Has(string path) => _factories.ContainsKey(path);

    public GameObject Create(string path, World world, GameObject? parent = null)
    {
        if (!_factories.TryGetValue(path, out var f)) throw new KeyNotFoundException($"no template '{path}'");
        var go = f(world, parent);
        if (parent != null && go.Parent != parent) go.SetParent(parent, false);
        return go;
    }

    public GameObject? TryCreate(string path, World world, GameObject? parent = null) => Has(path) ? Create(path, world, parent) : null;
}

/// <summary>The destroyed copies of one pooled template, oldest first.</summary>
internal sealed class TemplatePool
{
    private readonly Func<World, GameObject?, GameObject> _factory;
    private readonly Action<GameObject> _reset;
    private readonly Queue<(GameObject go, int frame, float time)> _free = new();
    private readonly Action<GameObject> _take;

    public TemplatePool(Func<World, GameObject?, GameObject> factory, Action<GameObject> reset)
    {
        _factory = factory;
        _reset = reset;
        _take = go => _free.Enqueue((go, go.World.Time.FrameCount, go.World.Time.FrameTime));
    }

    public GameObject Create(World world, GameObject? parent)
    {
        if (_free.Count > 0 && Ready(_free.Peek(), world.Time))
        {
            var go = _free.Dequeue().go;
            go.Revive(parent, _reset);
            return go;
        }
        var made = _factory(world, parent);
        made.Recycler = _take;
        return made;
    }

    private static bool Ready((GameObject go, int frame, float time) copy, GameTime time) =>
        copy.frame + 1 < time.FrameCount && copy.time + TemplateLibrary.ReuseAfterSeconds <= time.FrameTime;
}
