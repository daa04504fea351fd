using System.Reflection;
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>The warm-up compiles the engine and the game on its worker without stopping on a method it cannot take.</summary>
public sealed class CodeWarmupTests
{
    private static readonly Assembly[] Warmed = { typeof(Glint.Platform.World).Assembly, typeof(Glint.Game.Play.LevelManager).Assembly };

    [Fact]
    public void Nearly_every_method_of_the_engine_and_the_game_is_compiled_and_the_warm_up_ends()
    {
        CodeWarmup.Start();
        Assert.True(SpinWait.SpinUntil(() => CodeWarmup.Done, TimeSpan.FromSeconds(120)), "the warm-up did not end");

        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int declared = Warmed
            .SelectMany(a => a.GetTypes())
            .Where(t => CodeWarmup.Warms(t.Namespace) && !t.ContainsGenericParameters && !t.IsInterface)
            .Sum(t => t.GetMethods(all).Count(m => !m.IsAbstract && !m.ContainsGenericParameters) + t.GetConstructors(all).Length);
        // A warm-up that gave up at the first awkward method would stop far short of this.
        Assert.InRange(CodeWarmup.Compiled, declared * 9 / 10, declared);
    }

    // The types come from the metadata by name (nested ones too), not by loading every type of the assembly.
    [Fact]
    public void The_metadata_walk_finds_every_type_of_the_warmed_namespaces_and_none_of_the_others()
    {
        foreach (var assembly in Warmed)
        {
            var expected = assembly.GetTypes().Where(t => CodeWarmup.Warms(t.Namespace)).Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
            var found = CodeWarmup.Types(assembly).Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(expected, found);
            Assert.DoesNotContain(found, n => n!.StartsWith("Glint.Platform.Online.", StringComparison.Ordinal) || n.StartsWith("Glint.Game.Studio.", StringComparison.Ordinal));
        }
        Assert.Contains(CodeWarmup.Types(Warmed[1]), t => t.IsNested);
    }
}
