using System.Reflection;
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>The warm-up compiles the engine and the game on its worker without stopping on a method it cannot take.</summary>
public sealed class CodeWarmupTests
{
    [Fact]
    public void Nearly_every_method_of_the_engine_and_the_game_is_compiled_and_the_warm_up_ends()
    {
        CodeWarmup.Start();
        Assert.True(SpinWait.SpinUntil(() => CodeWarmup.Done, TimeSpan.FromSeconds(120)), "the warm-up did not end");

        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int declared = new[] { typeof(Glint.Platform.World).Assembly, typeof(Glint.Game.Play.LevelManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !t.IsInterface)
            .Sum(t => t.GetMethods(all).Count(m => !m.IsAbstract && !m.ContainsGenericParameters) + t.GetConstructors(all).Length);
        // A warm-up that gave up at the first awkward method would stop far short of this.
        Assert.InRange(CodeWarmup.Compiled, declared * 9 / 10, declared);
    }
}
