namespace Glint.Platform;

public sealed partial class World
{
    // Process-wide on purpose: the statics outlive any one world, so the list of them must too.
    private static readonly Dictionary<string, Action> _statics = new(StringComparer.Ordinal);
    private static readonly object _staticsLock = new();

    /// <summary>
    /// Declares game state kept in a static (a singleton, a counter, a static event) as belonging to the running
    /// world. Every new world clears it before anything runs in it, so one game never sees another's leftovers.
    /// Call it from the owning type's static constructor, named "Type.Member"; the name is what the statics
    /// test checks against the declared fields. The field must be [ThreadStatic] (the world's thread owns it) and
    /// start at its type's default: a static constructor runs on one thread only, so an initialiser would reach
    /// that thread alone. State that starts elsewhere lives in a holder made on first use on each thread.
    /// </summary>
    public static void OwnsStatic(string name, Action clear)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clear);
        lock (_staticsLock) _statics[name] = clear;
    }

    /// <summary>The names of every static registered so far.</summary>
    public static IReadOnlyCollection<string> OwnedStatics
    {
        get { lock (_staticsLock) return _statics.Keys.ToArray(); }
    }

    private static void ClearOwnedStatics()
    {
        Action[] clears;
        lock (_staticsLock) clears = _statics.Values.ToArray();
        foreach (var clear in clears) clear();
    }
}
