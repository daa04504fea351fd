namespace Glint.Platform;

/// <summary>Templates (prefab factories) by name or resource path, e.g. "Prefabs/Effects/Firework".</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<World, GameObject?, GameObject>> _factories = new();

    public void Register(string path, Func<World, GameObject?, GameObject> factory) => _factories[path] = factory;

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
