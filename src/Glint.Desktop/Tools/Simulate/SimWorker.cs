using System.Reflection;
using System.Runtime.Loader;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>
/// Plays games on one thread. The game keeps its singletons in static fields, so each worker loads
/// its own copy of the game's assemblies: games on different threads never share a board.
/// </summary>
public sealed class SimWorker
{
    public const int Fields = 6;
    private readonly MethodInfo _play;

    public SimWorker()
    {
        var here = typeof(SimWorker).GetMethod(nameof(PlayHere), BindingFlags.Public | BindingFlags.Static)!;
        if (!CanIsolate)
        {
            _play = here;
            return;
        }
        var context = new GameContext();
        var own = context.LoadFromAssemblyPath(OwnLocation);
        _play = own.GetType(typeof(SimWorker).FullName!, throwOnError: true)!.GetMethod(nameof(PlayHere), BindingFlags.Public | BindingFlags.Static)!;
    }

    // A single-file release has no assembly files to load a second time: there the one worker plays in the
    // tool's own copy of the game, which is safe as long as no other worker runs beside it.
#pragma warning disable IL3000 // an empty location is exactly what is checked for
    private static string OwnLocation => typeof(SimWorker).Assembly.Location;
    private static string LocationOf(Assembly a) => a.Location;
#pragma warning restore IL3000

    /// <summary>Whether workers can each have their own copy of the game (not in a single-file release).</summary>
    public static bool CanIsolate => OwnLocation.Length > 0;

    /// <summary>Plays one game in this worker's copy of the game.</summary>
    public GameResult Play(int level, string text, int seed, BotKind bot)
    {
        var r = (int[])_play.Invoke(null, new object[] { level, text, seed, (int)bot })!;
        return new GameResult(r[0] != 0, r[1], r[2], r[3], r[4], r[5] != 0);
    }

    /// <summary>The entry the worker calls inside its own copy; only plain values cross over.</summary>
    public static int[] PlayHere(int level, string text, int seed, int bot)
    {
        Log.ToConsole = false;
        var g = SimGame.Play(level, text, seed, (BotKind)bot);
        return new[] { g.Won ? 1 : 0, g.Stars, g.Score, g.Left, g.Frames, g.Stalled ? 1 : 0 };
    }

    private sealed class GameContext : AssemblyLoadContext
    {
        private readonly Dictionary<string, string> _own = new(StringComparer.Ordinal);

        public GameContext() : base("simulated game")
        {
            foreach (var a in new[] { typeof(SimWorker).Assembly, typeof(LevelManager).Assembly, typeof(World).Assembly })
                _own[a.GetName().Name!] = LocationOf(a);
        }

        // The game's three assemblies are loaded afresh; everything else is shared with the tool.
        protected override Assembly? Load(AssemblyName name) =>
            name.Name != null && _own.TryGetValue(name.Name, out var path) ? LoadFromAssemblyPath(path) : null;
    }
}
