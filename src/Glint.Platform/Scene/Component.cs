/*
 * Binds a component to one GameObject, once through Attach, and forwards world, name and sibling
 * look-ups to it.
 */
namespace Glint.Platform;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    /// <summary>
    /// The reference outlives destruction, so reviving the object makes this true again without a
    /// second Attach.
    /// </summary>
    public bool IsAttached => _gameObject != null && !_gameObject.IsDestroyed;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    internal void Attach(GameObject go)
    {
        if (_gameObject != null) throw new InvalidOperationException("component already attached");
        _gameObject = go;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
