/*
 * Checks that the C# files of the rule folders do not name the scene's namespace. Each file is
 * read, SourceTree.CodeOnly removes comments and string contents, and SceneNames returns the names
 * left in the code. The second theory feeds SceneNames small samples, so a change to the pattern
 * shows up there before it hides a real dependency.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>The scene depends on the rules, never the other way round: no rule file names the scene's namespace.</summary>
public sealed partial class RuleFolderTests
{
    // A name of the scene's namespace: "using Glint.Game.Scenes", "Glint.Game.Scenes.X", or "Scenes.X" from inside Glint.Game.
    [GeneratedRegex(@"\bScenes\s*\.\s*[A-Za-z_]\w*|\bGlint\s*\.\s*Game\s*\.\s*Scenes\b")]
    private static partial Regex SceneName();

    /// <summary>
    /// Returns the matched text, not the whole expression: "Scenes.GameSprites.Tile" gives
    /// "Scenes.GameSprites". A using directive ends right after "Scenes" and is caught by the
    /// pattern's second half.
    /// </summary>
    public static IEnumerable<string> SceneNames(string text) =>
        SceneName().Matches(SourceTree.CodeOnly(text)).Select(m => m.Value);

    [Theory]
    [InlineData("src/Glint.Game/board")]
    [InlineData("src/Glint.Game/engine")]
    [InlineData("src/Glint.Game/play")]
    [InlineData("src/Glint.Game/progress")]
    [InlineData("src/Glint.Game/map")]
    [InlineData("src/Glint.Game/online")]
    public void RuleFolderDoesNotNameTheScene(string folder)
    {
        var files = SourceTree.CSharpFiles(folder).ToList();
        // An empty folder would have no offenders and pass without checking anything, so at least
        // one file is required.
        Assert.NotEmpty(files);
        var offenders = files
            .Select(f => (file: Path.GetRelativePath(SourceTree.Root, f), names: SceneNames(File.ReadAllText(f)).ToList()))
            .Where(x => x.names.Count > 0)
            .Select(x => x.file + ": " + string.Join(", ", x.names.Distinct()))
            .ToList();
        Assert.True(offenders.Count == 0, "rule files that name the scene:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData("using Glint.Game.Scenes;", true)]
    [InlineData("using static Glint.Game.Scenes.UiBuilder;", true)]
    [InlineData("var s = Scenes.GameSprites.Tile;", true)]
    [InlineData("x = global::Glint.Game.Scenes.Windows.OpenMenuPlay();", true)]
    [InlineData("if (sender is not Scenes .MapView) return;", true)]
    [InlineData("// the scene's Scenes.MapView provides this", false)]
    [InlineData("/* Glint.Game.Scenes builds it */ int a = 1;", false)]
    [InlineData("Log.Info(\"Scenes.Windows opened\");", false)]
    [InlineData("int allScenes = SceneCount; var s = MyScenes;", false)]
    public void SceneNamesAreFoundInCodeOnly(string code, bool names)
    {
        Assert.Equal(names, SceneNames(code).Any());
    }
}
