using System.Reflection;
using System.Runtime.CompilerServices;
using Glint.Platform;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>
/// Compiles the engine's, the game's and the simulator's code on every job's thread at once before the games
/// start. Every job's first game needs the same thousand-odd methods; left to the games, the first thread to reach
/// each one compiles it while the others wait for it, so the start takes one core's compile time whatever the
/// number of jobs.
/// </summary>
public sealed class SimWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly MethodBase[] _methods;
    private int _next = -1;

    public SimWarmup()
    {
        var list = new List<MethodBase>();
        var ours = typeof(SimWarmup).Namespace;
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(Glint.Game.Play.LevelManager).Assembly, typeof(SimWarmup).Assembly })
            foreach (var type in Types(assembly))
            {
                // Open generic code has nothing to compile until it is given its type arguments; of the tool, only
                // the simulator's own code plays.
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                if (assembly == typeof(SimWarmup).Assembly && type.Namespace != ours) continue;
                // Initialised first, so the code compiled below reads the type's statics as the code a game compiles
                // on first use does (a constant for a read-only one, no check for the initialiser on every access).
                // Each of these runs in every game anyway: registrations with the world and tables of pure data.
                try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
                catch (TypeInitializationException) { continue; }
                foreach (var m in type.GetMethods(Declared)) if (Compilable(m)) list.Add(m);
                foreach (var c in type.GetConstructors(Declared)) if (Compilable(c)) list.Add(c);
            }
        _methods = list.ToArray();
    }

    public int Methods => _methods.Length;

    /// <summary>Compiles methods not yet taken by another thread until none is left.</summary>
    public void Help()
    {
        for (int i = Interlocked.Increment(ref _next); i < _methods.Length; i = Interlocked.Increment(ref _next))
        {
            try { RuntimeHelpers.PrepareMethod(_methods[i].MethodHandle); }
            catch (Exception)
            {
                // Only a warm-up: a method the runtime will not compile ahead of its call is compiled on first use.
            }
        }
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray()!; }
    }
}
