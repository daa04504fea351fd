using System.Text.RegularExpressions;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>
/// The rules form floors: board/ (cells, pieces, geometry) at the bottom, engine/ (runs, swaps, destruction,
/// falling) on it, and the level's flow, the record, the map, the online clients and the scene above. A lower
/// floor reports what happened and never names a type of a floor above it.
/// </summary>
public sealed partial class FloorTests
{
    private const string Game = "src/Glint.Game";

    // Each lower floor and the folders it must not name.
    public static TheoryData<string, string[]> Floors => new()
    {
        { "board", new[] { "engine", "play", "progress", "map", "online", "studio", "scenes" } },
        { "engine", new[] { "play", "progress", "map", "online", "studio", "scenes" } },
    };

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)|\bdelegate\s+[\w<>\[\]?,. ]+?\s([A-Z]\w*)\s*[<(]")]
    private static partial Regex Declared();

    // A type's name used on its own: not a member reached through a dot.
    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*")]
    private static partial Regex Named();

    private static readonly Lazy<Dictionary<string, HashSet<string>>> Homes = new(FindHomes);

    /// <summary>Every type declared in the game and the engine layer, with the folders that declare it.</summary>
    private static Dictionary<string, HashSet<string>> FindHomes()
    {
        var homes = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        void Add(string file, string folder)
        {
            foreach (Match m in Declared().Matches(SourceTree.CodeOnly(File.ReadAllText(file))))
            {
                var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (!homes.TryGetValue(name, out var set)) homes[name] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(folder);
            }
        }
        foreach (var dir in Directory.GetDirectories(Path.Combine(SourceTree.Root, Game)))
        {
            var folder = Path.GetFileName(dir);
            if (folder is "bin" or "obj") continue;
            foreach (var f in SourceTree.CSharpFiles(Path.Combine(Game, folder))) Add(f, folder);
        }
        foreach (var f in SourceTree.CSharpFiles("src/Glint.Platform")) Add(f, "platform");
        return homes;
    }

    // An enumeration's values are its own names, not uses of types.
    [GeneratedRegex(@"(\benum\s+\w+[^{;]*)\{[^}]*\}")]
    private static partial Regex EnumBody();

    // The word before a name, and the sign after it: "Type Name =" declares a member called Name.
    [GeneratedRegex(@"(\w+)[\s>\]?]*$")]
    private static partial Regex WordBefore();

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "return", "new", "is", "as", "case", "in", "out", "ref", "typeof", "nameof", "sizeof", "default", "await",
        "yield", "throw", "else", "static", "readonly", "const", "public", "private", "internal", "protected",
        "sealed", "abstract", "virtual", "override", "partial", "using", "when", "and", "or", "not", "where", "params",
    };

    // A folder's namespace: "using Glint.Game.Play;" or a name written out in full.
    [GeneratedRegex(@"\bGlint\s*\.\s*Game\s*\.\s*([A-Z]\w*)")]
    private static partial Regex FolderNamespace();

    /// <summary>The names in this code of types (and namespaces) that live only in the given higher folders.</summary>
    public static IEnumerable<string> UpwardNames(string code, string[] higher)
    {
        var homes = Homes.Value;
        var text = EnumBody().Replace(SourceTree.CodeOnly(code), "$1{}");
        foreach (Match m in FolderNamespace().Matches(text))
            if (higher.Contains(m.Groups[1].Value.ToLowerInvariant())) yield return "Glint.Game." + m.Groups[1].Value;
        foreach (Match m in Named().Matches(text))
        {
            if (!homes.TryGetValue(m.Value, out var folders) || !folders.All(higher.Contains)) continue;
            if (DeclaresMember(text, m)) continue;
            yield return m.Value;
        }
    }

    // "ILevelInPlay Level = …", "int Tutorial;": a member of that name is declared here, no type is named.
    private static bool DeclaresMember(string text, Match m)
    {
        int end = m.Index + m.Length;
        while (end < text.Length && char.IsWhiteSpace(text[end])) end++;
        if (end >= text.Length || "=;{(,)".IndexOf(text[end]) < 0) return false;
        var before = WordBefore().Match(text, 0, m.Index);
        return before.Success && before.Index + before.Length == m.Index && !Keywords.Contains(before.Groups[1].Value)
            && char.IsLetter(before.Groups[1].Value[0]) && m.Index > before.Groups[1].Index + before.Groups[1].Length;
    }

    [Theory]
    [MemberData(nameof(Floors))]
    public void LowerFloorNamesNoHigherOne(string floor, string[] higher)
    {
        var files = SourceTree.CSharpFiles(Path.Combine(Game, floor)).ToList();
        Assert.NotEmpty(files);
        var offenders = files
            .Select(f => (file: Path.GetRelativePath(SourceTree.Root, f), names: UpwardNames(File.ReadAllText(f), higher).Distinct().ToList()))
            .Where(x => x.names.Count > 0)
            .Select(x => x.file + ": " + string.Join(", ", x.names))
            .ToList();
        Assert.True(offenders.Count == 0, $"{floor}/ names a higher floor:\n" + string.Join("\n", offenders));
    }

    // Code planted in a floor, and the higher names it should be caught with.
    [Theory]
    [InlineData("board", "var sound = SoundBase.Instance;", "SoundBase")]
    [InlineData("board", "if (LevelManager.THIS.gameStatus == GameState.Playing) { }", "LevelManager")]
    [InlineData("board", "var prize = RunRule.Of(4);", "RunRule")]
    [InlineData("engine", "LevelManager.THIS.PopupScore(10, pos, 0);", "LevelManager")]
    [InlineData("engine", "InitScript.Instance?.SpendBoost(BoostType.Hand);", "InitScript")]
    [InlineData("engine", "var cam = MapCamera.Instance;", "MapCamera")]
    [InlineData("engine", "AdsManager.THIS?.ShowVideo();", "AdsManager")]
    [InlineData("engine", "var w = new DialogWindow();", "DialogWindow")]
    [InlineData("engine", "var table = new RunTable(); var b = board.GetSquare(0, 0, true);", "")]
    [InlineData("engine", "var prize = RunRule.Of(4); ILevelInPlay level = board.Level;", "")]
    [InlineData("board", "// SoundBase plays it; LevelManager listens", "")]
    [InlineData("board", "Log.Info(\"LevelManager.THIS\");", "")]
    [InlineData("engine", "board.Level.SoundBase = 1;", "")]
    [InlineData("board", "public ILevelInPlay Level = null!; public int Tutorial;", "")]
    [InlineData("board", "using Glint.Game.Engine;", "Glint.Game.Engine")]
    [InlineData("engine", "using Glint.Game.Play;", "Glint.Game.Play")]
    [InlineData("engine", "var s = global::Glint.Game.Progress.InitScript.Instance;", "Glint.Game.Progress")]
    [InlineData("engine", "using Glint.Game.Board; using Glint.Game.Art;", "")]
    [InlineData("board", "public enum GameState { Playing = 0, Tutorial = 12, PreFailed = 15 }", "")]
    [InlineData("board", "return LevelManager.THIS;", "LevelManager")]
    [InlineData("board", "private static LevelManager LM => LevelManager.THIS;", "LevelManager")]
    [InlineData("engine", "void Tip(LevelManager lm, SoundBase sb) { }", "LevelManager,SoundBase")]
    [InlineData("engine", "var lm = (LevelManager)x; List<PreFailed> all = new();", "LevelManager,PreFailed")]
    public void PlantedNamesAreCaught(string floor, string code, string expected)
    {
        var higher = Floors.Single(f => (string)f[0] == floor)[1] as string[];
        Assert.Equal(expected, string.Join(",", UpwardNames(code, higher!).Distinct()));
    }
}
