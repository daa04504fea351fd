using System.Reflection;
using System.Runtime.CompilerServices;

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

    /// <summary>
    /// Clears this thread's registered statics, <see cref="Current"/> among them, as a thread that has played a
    /// world and goes on to other work should: what they held would otherwise stay alive with the thread.
    /// </summary>
    public static void ClearThreadStatics() => ClearOwnedStatics();

    private static void ClearOwnedStatics()
    {
        Action[] clears;
        lock (_staticsLock) clears = _statics.Values.ToArray();
        foreach (var clear in clears) clear();
    }

    /// <summary>
    /// The registered statics of this thread as they stand, for a world built on one thread and run on another
    /// (the window's scene is built on a worker while the window opens): the thread that runs the world then
    /// calls <see cref="ThreadStatics.Adopt"/>.
    /// </summary>
    public static ThreadStatics TakeThreadStatics()
    {
        KeyValuePair<string, Action>[] owned;
        lock (_staticsLock) owned = _statics.ToArray();
        var values = new List<(FieldInfo field, object? value)>(owned.Length);
        foreach (var (name, clear) in owned)
        {
            var field = FieldOf(name, clear) ?? throw new InvalidOperationException($"the registered static {name} names no static field");
            values.Add((field, field.GetValue(null)));
        }
        return new ThreadStatics(values);
    }

    // The field behind "Type.Member": the clear action is a lambda of the owning type's static constructor, so its
    // method belongs to that type or to a class the compiler made inside it. An auto-property's field is
    // "<Member>k__BackingField"; an event's has the event's name.
    private static FieldInfo? FieldOf(string name, Action clear)
    {
        var member = name[(name.IndexOf('.') + 1)..];
        const BindingFlags any = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = clear.Method.DeclaringType; type != null; type = type.DeclaringType)
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            return type.GetField(member, any) ?? type.GetField($"<{member}>k__BackingField", any);
        }
        return null;
    }

    /// <summary>Registered statics taken on one thread, to be set on another.</summary>
    public sealed class ThreadStatics
    {
        private readonly List<(FieldInfo field, object? value)> _values;

        internal ThreadStatics(List<(FieldInfo field, object? value)> values) => _values = values;

        /// <summary>Sets every taken static on this thread to the value it had on the thread it was taken on.</summary>
        public void Adopt()
        {
            foreach (var (field, value) in _values) field.SetValue(null, value);
        }
    }
}
