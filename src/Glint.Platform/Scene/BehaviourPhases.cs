using System.Collections.Concurrent;
using System.Reflection;

namespace Glint.Platform;

/// <summary>Which per-frame methods a behaviour's type implements.</summary>
[Flags]
internal enum BehaviourPhases { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

/// <summary>
/// Finds out once per type which of FixedUpdate, Update and LateUpdate it overrides, so the frame loop keeps one
/// list per phase and a behaviour that only reacts to events (a cell, a pooled effect) is never called per frame.
/// </summary>
internal static class BehaviourPhaseTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourPhases> _byType = new();

    public static BehaviourPhases For(Type type) => _byType.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate") ? BehaviourPhases.FixedUpdate : 0) |
        (Overrides(t, "Update") ? BehaviourPhases.Update : 0) |
        (Overrides(t, "LateUpdate") ? BehaviourPhases.LateUpdate : 0));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
