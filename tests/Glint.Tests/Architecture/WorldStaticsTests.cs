using System.Reflection;
using System.Runtime.CompilerServices;
using Glint.Game.Engine;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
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

    private static readonly Assembly[] GameSide = { typeof(World).Assembly, typeof(LevelManager).Assembly };

    /// <summary>"Type.Member" of every static field that can be assigned, auto-properties and events included.</summary>
    private static IEnumerable<(Type type, string name)> AssignableStatics()
    {
        foreach (var asm in GameSide)
            foreach (var type in asm.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                foreach (var f in fields)
                {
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

        var owned = World.OwnedStatics.ToHashSet();
        var missing = found.Select(s => s.name).Where(n => !owned.Contains(n) && !ProcessSettings.ContainsKey(n)).Distinct().ToList();
        Assert.True(missing.Count == 0, "statics not registered with World.OwnsStatic: " + string.Join(", ", missing));
    }

    [Fact]
    public void A_new_world_starts_without_the_statics_of_the_last_game()
    {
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
            LevelManager.OnWin += () => wins++;
        }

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
        LevelManager.RaiseWin();
        Assert.Equal(0, wins);
        World.Current = null;
    }
}
