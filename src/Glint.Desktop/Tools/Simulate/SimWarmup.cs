using System.Reflection;
using System.Runtime.CompilerServices;
using Glint.Platform;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>
/// Compiles the engine's, the game's and the simulator's code on threads of its own, one fewer than the jobs, while
/// the first job plays the first game; the other jobs start when it has ended. Every job's first game needs the same thousand-odd methods; left to the games, the first thread to reach
/// each one compiles it while the others wait for it, so the start takes one core's compile time whatever the
/// number of jobs.
/// </summary>
public sealed class SimWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Type[] _types;
    private readonly MethodBase[][] _methods;
    private readonly bool[] _failed;
    private int _nextListed = -1, _listed, _runner, _flattener, _nextCompiled = -1;
    // The types before this one have run their initialisers.
    private volatile int _initialised;
    // Every listed method in the order of the types, with its type's index: one method is one piece of work, so a
    // type of hundreds (the level manager's) is shared out like the rest.
    private volatile MethodBase[]? _flat;
    private int[] _flatType = [];
    private int _compiled;
    private readonly ManualResetEventSlim _done = new(), _ready = new();

    public SimWarmup()
    {
        var list = new List<Type>();
        var ours = typeof(SimWarmup).Namespace;
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(Glint.Game.Play.LevelManager).Assembly, typeof(SimWarmup).Assembly })
            foreach (var type in Types(assembly))
            {
                // Open generic code has nothing to compile until it is given its type arguments; of the tool, only
                // the simulator's own code plays.
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                if (assembly == typeof(SimWarmup).Assembly && type.Namespace != ours) continue;
                list.Add(type);
            }
        _types = list.ToArray();
        _methods = new MethodBase[_types.Length][];
        _failed = new bool[_types.Length];
    }

    /// <summary>
    /// A warm-up under way on <paramref name="helpers"/> threads of its own, so that the compiling starts while the
    /// command still reads and checks the level files; the jobs' threads wait for it with <see cref="Wait"/>.
    /// </summary>
    public static SimWarmup Begin(int helpers)
    {
        var warm = new SimWarmup();
        for (int i = 0; i < Math.Max(1, helpers); i++)
            new Thread(warm.Help, 16 * 1024 * 1024) { IsBackground = true, Name = $"warm-up {i}" }.Start();
        return warm;
    }

    /// <summary>
    /// Lists and compiles with the other threads until nothing is left. The type initialisers run on one thread, in
    /// the order of the types as one thread ran them before; the others compile the types already initialised, so the
    /// code reads their statics as the code a game compiles on first use does (a constant for a read-only one, no
    /// check for the initialiser on every access).
    /// </summary>
    private void Help()
    {
        // Each type's initialiser compiled and its methods listed, by all the threads at once.
        for (int t = Interlocked.Increment(ref _nextListed); t < _types.Length; t = Interlocked.Increment(ref _nextListed))
        {
            var type = _types[t];
            var methods = new List<MethodBase>();
            try
            {
                if (type.TypeInitializer is { } init) Prepare(init);
                foreach (var m in type.GetMethods(Declared)) if (Compilable(m)) methods.Add(m);
                foreach (var c in type.GetConstructors(Declared)) if (Compilable(c)) methods.Add(c);
            }
            catch (Exception)
            {
                // Only a warm-up: what cannot be listed here is compiled on first use.
            }
            // Counted whatever happened: the other threads wait for every type to be listed.
            _methods[t] = methods.ToArray();
            Interlocked.Increment(ref _listed);
        }

        // Each of these runs in every game anyway: registrations with the world and tables of pure data.
        if (Interlocked.CompareExchange(ref _runner, 1, 0) == 0)
        {
            var wait = new SpinWait();
            while (Volatile.Read(ref _listed) < _types.Length) wait.SpinOnce();
            for (int t = 0; t < _types.Length; t++)
            {
                // A type that fails here fails the same way in the game that first uses it; its code is left to that game.
                try { RuntimeHelpers.RunClassConstructor(_types[t].TypeHandle); }
                catch (Exception) { _failed[t] = true; }
                _initialised = t + 1;
            }
            _ready.Set();
        }

        var flat = Flat();
        for (int i = Interlocked.Increment(ref _nextCompiled); i < flat.Length; i = Interlocked.Increment(ref _nextCompiled))
        {
            int t = _flatType[i];
            var wait = new SpinWait();
            while (_initialised <= t) wait.SpinOnce();
            if (!_failed[t]) Prepare(flat[i]);
            if (Interlocked.Increment(ref _compiled) == flat.Length) _done.Set();
        }
        if (flat.Length == 0) _done.Set();
    }

    /// <summary>Returns once every listed method has been compiled (or left to its first use).</summary>
    public void Wait() => _done.Wait();

    /// <summary>
    /// Returns once the type initialisers have run, in their order on the warm-up's thread: a game that ran one beside
    /// them could meet an initialiser the other thread is in the middle of, and read its statics unset.
    /// </summary>
    public void WaitInitialised() => _ready.Wait();

    private MethodBase[] Flat()
    {
        var wait = new SpinWait();
        while (Volatile.Read(ref _listed) < _types.Length) wait.SpinOnce();
        if (Interlocked.CompareExchange(ref _flattener, 1, 0) == 0)
        {
            var methods = new List<MethodBase>();
            var types = new List<int>();
            for (int t = 0; t < _types.Length; t++)
                foreach (var m in _methods[t])
                {
                    methods.Add(m);
                    types.Add(t);
                }
            _flatType = types.ToArray();
            _flat = methods.ToArray();
        }
        while (_flat == null) wait.SpinOnce();
        return _flat;
    }

    private static void Prepare(MethodBase method)
    {
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception)
        {
            // Only a warm-up: a method the runtime will not compile ahead of its call is compiled on first use.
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
