using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glint.Platform;

namespace Glint.Desktop.Hosting;

/// <summary>
/// Compiles the engine's and the game's code on a worker while the window opens and the player looks at the
/// first screen, so that the first level, the first window and the first cascade do not wait for the JIT on
/// the main thread. The desktop's own assembly and the runtime's are compiled ahead already; these two are
/// left to the JIT on purpose (compiled ahead, the hot frame code loses the profile the JIT gathers), and this
/// only makes their first, quick compile happen earlier: the methods go on through the same tiers as before.
/// </summary>
internal static class CodeWarmup
{
    private static Thread? _thread;

    /// <summary>Methods compiled so far and the seconds it took; read by the bench.</summary>
    public static int Compiled => Volatile.Read(ref _compiled);
    public static double Seconds { get; private set; }
    public static bool Done => Volatile.Read(ref _done) == 1;

    private static int _compiled, _done;

    public static void Start()
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    private static void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            // The engine first: every frame runs it. Then the game, whose scene and level code the first frames need.
            foreach (var assembly in new[] { typeof(World).Assembly, typeof(Glint.Game.Play.LevelManager).Assembly })
                foreach (var type in Types(assembly))
                    Prepare(type);
        }
        catch (Exception ex)
        {
            // Only a warm-up: whatever it did not compile is compiled on first use, as without it.
            Log.Info($"code warm-up stopped: {ex.Message}");
        }
        Seconds = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref _done, 1);
    }

    // Left to the JIT: the online services' clients and the level studio. The clients do their work on workers, off
    // the frames, and their code names HTTP, SQLite and cryptography: compiled here, it loaded those libraries (about
    // 12 MiB of them) into every game, also one that plays offline and never signs in. The studio is a window of its own.
    private static readonly string[] Skipped = { "Glint.Platform.Online", "Glint.Game.Studio" };

    internal static bool Warms(string? ns) => Array.IndexOf(Skipped, ns) < 0;

    // The types are found by name in the assembly's metadata, not with GetTypes: loading every type lays out the
    // skipped ones too (the clients' async state machines hold HTTP's types), which loads their libraries. Nested
    // types come from the types around them, so only those of warmed namespaces are loaded.
    internal static List<Type> Types(Assembly assembly)
    {
        var list = new List<Type>();
        foreach (var (ns, name) in TypeNames.TopLevel(assembly))
        {
            if (!Warms(ns)) continue;
            try
            {
                if (assembly.GetType(ns.Length > 0 ? ns + "." + name : name, throwOnError: false) is { } type) AddWithNested(type, list);
            }
            catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or BadImageFormatException) { }
        }
        return list;
    }

    private static void AddWithNested(Type type, List<Type> list)
    {
        list.Add(type);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) AddWithNested(nested, list);
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void Prepare(Type type)
    {
        // Open generic code has nothing to compile until it is given its type arguments.
        if (type.ContainsGenericParameters || type.IsInterface) return;
        foreach (var method in type.GetMethods(Declared)) Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref _compiled);
        }
        catch (Exception)
        {
            // A method the runtime will not compile on its own (a callback for native code, say) is simply skipped.
        }
    }
}
