/*
 * Checks by reflection and by running worlds that static game state is kept apart per world and
 * per thread. The reflection tests scan both game-side assemblies and compare their static fields
 * with World.OwnedStatics, which static constructors fill, or with the exceptions listed here. The
 * other tests build worlds on this thread and on others, change statics, and look at what each
 * side sees. World.Current and the registered statics belong to the running thread, so where a
 * value is read matters as much as when.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>Game state kept in statics belongs to one world: each is registered, and a new world starts without it.</summary>
public sealed class WorldStaticsTests
{
    // Settings of the process, chosen by the tool before any world exists; clearing them per world would undo that.
    private static readonly Dictionary<string, string> ProcessSettings = new()
    {
        ["Log.ToConsole"] = "the tools turn console logging off before they build a world",
    };

    // Collections every world shares: each is filled once and only read after, or guarded by a lock.
    private static readonly Dictionary<string, string> SharedCollections = new()
    {
        ["Templates.StripedSprites"] = "the striped pieces' pictures, made once",
        ["GameSprites._cache"] = "one sprite handle per picture for every world, under its lock",
        ["GameSprites._looks"] = "the handles of each look, under its lock",
        ["Animator._noClips"] = "the empty table animators start from; one copies it before adding a clip",
        ["Log._sinks"] = "the process's log sinks, under the log's lock",
        ["World._statics"] = "the list of the registered statics, under its lock",
    };

    /// <summary>
    /// Each assembly is found through one type it holds; moving World or LevelManager to another
    /// assembly would change what is scanned.
    /// </summary>
    private static readonly Assembly[] GameSide = { typeof(World).Assembly, typeof(LevelManager).Assembly };

    /// <summary>"Type.Member" of every static field that can be assigned, auto-properties and events included.</summary>
    private static IEnumerable<(Type type, string name)> AssignableStatics()
    {
        foreach (var asm in GameSide)
            foreach (var type in asm.GetTypes())
            {
                // Closures and lambda caches keep statics of their own, which are not game state.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                foreach (var f in fields)
                {
                    // Constants and readonly fields cannot be assigned again. A readonly
                    // collection can still change its contents, which the test of shared
                    // collections looks at.
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    var name = f.Name;
                    // An auto-property's backing field is "<Name>k__BackingField".
                    if (name.StartsWith('<')) name = name[1..name.IndexOf('>')];
                    yield return (type, $"{type.Name}.{name}");
                }
            }
    }

    [Fact]
    public void Every_assignable_static_of_the_game_is_registered_with_the_world()
    {
        var found = AssignableStatics().ToList();
        Assert.Contains(found, s => s.name == "LevelManager.THIS"); // the scan sees the statics at all
        // Registration happens in each owner's static constructor; run them all, as a long game would.
        foreach (var (type, _) in found) RuntimeHelpers.RunClassConstructor(type.TypeHandle);

        // Read only after the constructors have run; before that, owners not yet used would be
        // absent and reported as missing.
        var owned = World.OwnedStatics.ToHashSet();
        var missing = found.Select(s => s.name).Where(n => !owned.Contains(n) && !ProcessSettings.ContainsKey(n)).Distinct().ToList();
        Assert.True(missing.Count == 0, "statics not registered with World.OwnsStatic: " + string.Join(", ", missing));
    }

    /// <summary>The field behind each registered static, by its "Type.Member" name; every static field, read-only ones too.</summary>
    private static Dictionary<string, FieldInfo> RegisteredFields(out List<string> unknown)
    {
        // Keys are "Type.Member" without a namespace, the form in which statics are registered.
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var asm in GameSide)
            foreach (var type in asm.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
                // Must come before the loop over World.OwnedStatics, since running these
                // constructors is what fills it.
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Only constants are skipped here: a readonly static may be registered too,
                    // unlike in AssignableStatics.
                    if (f.IsLiteral) continue;
                    // "<Current>k__BackingField" becomes "Current".
                    var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                    byName.TryAdd($"{type.Name}.{name}", f);
                }
            }
        var found = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        unknown = new List<string>();
        foreach (var name in World.OwnedStatics)
        {
            // A registered name without a field, such as one left behind by a rename, goes to
            // unknown for the caller to report.
            if (byName.TryGetValue(name, out var f)) found[name] = f;
            else unknown.Add(name);
        }
        return found;
    }

    /// <summary>
    /// Three checks build on one another: each registered name has a field, each field is per
    /// thread, and each holds its type's default once a new world exists.
    /// </summary>
    [Fact]
    public void Every_registered_static_names_a_field_of_its_own_thread_that_starts_at_its_default()
    {
        var fields = RegisteredFields(out var unknown);
        Assert.True(unknown.Count == 0, "registered names that are no static field: " + string.Join(", ", unknown));
        // Guards against an empty list, with which the checks below would pass without looking at
        // anything.
        Assert.Contains("LevelManager.THIS", fields.Keys);

        // Another world's thread sees its own copy, so the field must be per thread.
        var shared = fields.Where(f => !f.Value.IsDefined(typeof(ThreadStaticAttribute), false)).Select(f => f.Key).ToList();
        Assert.True(shared.Count == 0, "registered statics shared by every thread (mark them [ThreadStatic]): " + string.Join(", ", shared));

        // A static constructor runs on one thread only: a thread whose world was made before it ran never had the
        // clear, so the clear must leave what any thread starts with, the type's default.
        var off = new List<string>();
        // The values are read inside this thread, because GetValue on a [ThreadStatic] field
        // returns the calling thread's copy.
        var thread = new Thread(() =>
        {
            // Making the host also makes its world the current one on this thread.
            _ = new HeadlessHost(new HostOptions { ContentRoot = null });
            foreach (var (name, f) in fields)
            {
                if (name == "World.Current") continue; // the new world itself
                var value = f.GetValue(null);
                // The default of a value type is a fresh instance, such as 0 or false, and null
                // for the rest. Both sides are boxed, so Equals compares them by value.
                object? zero = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                if (!Equals(value, zero)) off.Add($"{name} = {value}");
            }
            World.Current = null;
        });
        thread.Start();
        // Waiting for the thread to end makes its list complete and safe to read without a lock.
        thread.Join();
        Assert.True(off.Count == 0, "registered statics a new world leaves off their default (keep such state in a holder made on first use): " + string.Join(", ", off));
    }

    [Fact]
    public void A_world_on_another_thread_neither_sees_nor_clears_this_threads_game()
    {
        // Each value set below differs from what a fresh world shows (4321 against 0, 9 against 3,
        // sound off against on), so a leak in either direction is visible.
        using var game = new GameHarness(contentLevels: true).Play(1);
        var lm = LevelManager.THIS;
        LevelManager.Score = 4321;
        InitScript.Gems = 55;
        Adverts.Showing = true;
        RemoteData.adsStartlevel = 9;
        InitScript.sound = false;

        string? seen = null;
        // The other thread only records what it sees. An assertion that threw there would not
        // reach the test runner as an ordinary failure.
        var thread = new Thread(() =>
        {
            var other = new HeadlessHost(new HostOptions { ContentRoot = null });
            seen = $"{World.Current == other.World} {LevelManager.THIS == null} {LevelManager.Score} {InitScript.Gems} {Adverts.Showing} {RemoteData.adsStartlevel} {InitScript.sound}";
            // A write from the other world; the score on this thread must still be 4321
            // afterwards.
            LevelManager.Score = 1;
            World.Current = null;
        });
        thread.Start();
        thread.Join();

        // In order: the new world is current there, no LevelManager, score 0, gems 0, no advert
        // showing, and the starting values 3 and True, which are not their types' defaults.
        Assert.Equal("True True 0 0 False 3 True", seen);
        Assert.Same(game.World, World.Current);
        Assert.Same(lm, LevelManager.THIS);
        Assert.Equal(4321, LevelManager.Score);
        Assert.Equal(55, InitScript.Gems);
        Assert.True(Adverts.Showing);
        Assert.Equal(9, RemoteData.adsStartlevel);
        Assert.False(InitScript.sound);
        World.Current = null;
    }

    /// <summary>
    /// Looks at readonly fields only, since assignable ones are covered by the registration test. A
    /// new shared collection must either be registered with the world or be added to
    /// SharedCollections with the reason it may be shared.
    /// </summary>
    [Fact]
    public void A_collection_every_world_shares_is_one_known_to_be_filled_once_or_locked()
    {
        // The field's declared type is compared with these open generic types, so a List<int>
        // counts as List<>.
        var mutable = new[] { typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>) };
        var owned = World.OwnedStatics.ToHashSet();
        var unknown = new List<string>();
        foreach (var asm in GameSide)
            foreach (var type in asm.GetTypes())
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // IsGenericType is asked first because GetGenericTypeDefinition throws on a
                    // type that is not generic.
                    if (!f.IsInitOnly || !f.FieldType.IsGenericType || !mutable.Contains(f.FieldType.GetGenericTypeDefinition())) continue;
                    string name = $"{type.Name}.{f.Name}";
                    if (!owned.Contains(name) && !SharedCollections.ContainsKey(name)) unknown.Add(name);
                }
        Assert.True(unknown.Count == 0, "collections shared by every world's thread, neither per world nor known safe: " + string.Join(", ", unknown));
    }

    // The window builds its scene on a worker while the window opens, then runs it on its own thread.
    [Fact]
    public void A_scene_built_on_another_thread_runs_on_this_one_once_its_statics_are_adopted()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = TextResources.FindContentRoot() });
        World.ThreadStatics? taken = null;
        // The game is started here, so its statics land in this thread's copies. They must be
        // taken before they are cleared, or there would be nothing to hand over.
        var builder = new Thread(() =>
        {
            GlintGame.Start(host.World);
            taken = World.TakeThreadStatics();
            World.ClearThreadStatics();
        });
        builder.Start();
        builder.Join();
        // Starting the game on the builder left no LevelManager on this thread; only Adopt brings
        // it across.
        Assert.Null(LevelManager.THIS);

        taken!.Adopt();
        Assert.Same(host.World, World.Current);
        Assert.NotNull(LevelManager.THIS);
        Assert.Same(host.World, LevelManager.THIS.World);
        Assert.NotNull(InitScript.Instance);
        // Running frames shows that the adopted game works on this thread, not merely that its
        // references arrived.
        host.RunFrames(30);
        Assert.Equal(GameState.MainMenu, LevelManager.THIS.gameStatus);
        // Clearing removes the current world along with the game's statics, leaving nothing for a
        // later test on this thread.
        World.ClearThreadStatics();
        Assert.Null(World.Current);
        Assert.Null(LevelManager.THIS);
    }

    [Fact]
    public void A_new_world_starts_without_the_statics_of_the_last_game()
    {
        // Counts calls of the handler added below. Were the handler to outlive its world, RaiseWin
        // at the end would make this 1.
        int wins = 0;
        using (var game = new GameHarness(contentLevels: true).Play(1))
        {
            Assert.NotNull(LevelManager.THIS);
            Assert.NotNull(InitScript.Instance);
            Assert.NotNull(SoundBase.Instance);
            GameAnalytics.LevelStart("1");
            LevelManager.Score = 1234;
            InitScript.Gems = 77;
            SocialController.completedHits = 7;
            Adverts.Showing = true;
            RemoteData.adsStartlevel = 9;
            InitScript.sound = false;
            LevelsMap.maxNumb = 7;
            LevelManager.OnWin += () => wins++;
        }

        // The new host is made on the same thread as the old game, so clean values here come from
        // clearing and not from a thread's fresh copies.
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });

        Assert.Same(host.World, World.Current);
        Assert.Null(LevelManager.THIS);
        Assert.Null(InitScript.Instance);
        Assert.Null(SoundBase.Instance);
        Assert.Null(MusicBase.Instance);
        Assert.Null(MapCamera.Instance);
        Assert.Null(AI.THIS);
        Assert.Empty(GameAnalytics.Events);
        Assert.Equal(0, LevelManager.Score);
        Assert.Equal(0, InitScript.Gems);
        Assert.Null(SocialController.Instance);
        Assert.Equal(0, SocialController.completedHits);
        Assert.False(Adverts.Showing);
        // The starting values 3, True and 1 are not the types' defaults, so a new world must give
        // them back and not just zeros.
        Assert.Equal(3, RemoteData.adsStartlevel);
        Assert.True(InitScript.sound);
        Assert.Equal(1, LevelsMap.maxNumb);
        LevelManager.RaiseWin();
        Assert.Equal(0, wins);
        World.Current = null;
    }
}
