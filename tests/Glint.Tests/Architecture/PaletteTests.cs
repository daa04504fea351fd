/*
 * Scans the C# files of three source folders for colours written as literal numbers and fails with
 * a list of each file and the text found. SourceTree supplies the files and strips comments and
 * string contents, so a colour mentioned in a remark does not count. A second theory runs the same
 * ColourLiterals on short samples and pins down what the pattern takes and leaves.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>One palette: colour values are written only in the Theme and the painters' palette table.</summary>
public sealed partial class PaletteTests
{
    /// <summary>
    /// Compared exactly with root-relative paths written with forward slashes, so moving or
    /// renaming a palette file means changing its entry here.
    /// </summary>
    private static readonly string[] PaletteFiles = { "src/Glint.Game/art/Theme.cs", "src/Glint.Game/art/Palette.cs" };

    // A colour made from literal numbers: FromBytes(…), new Color(…) / new RColor(…), or "Color x = new(…)".
    [GeneratedRegex(@"FromBytes\(\s*\d|new\s+R?Color\s*\(\s*\(?(byte\)\s*)?[\d.]|\bR?Color\??\s+\w+\s*=\s*new\s*\(\s*[\d.]")]
    private static partial Regex ColourLiteral();

    /// <summary>
    /// The first argument decides: it must begin with a digit or a point, after an optional byte
    /// cast. "new RColor((byte)0" matches, while "FromBytes(Rgba[i]" starts with a name and does
    /// not.
    /// </summary>
    public static IEnumerable<string> ColourLiterals(string text) =>
        ColourLiteral().Matches(SourceTree.CodeOnly(text)).Select(m => m.Value);

    [Theory]
    [InlineData("src/Glint.Game")]
    [InlineData("src/Glint.Desktop")]
    [InlineData("src/Glint.Platform/Ui")]
    public void Colours_are_named_in_the_palette_only(string folder)
    {
        var offenders = SourceTree.CSharpFiles(folder)
            .Select(f => Path.GetRelativePath(SourceTree.Root, f).Replace('\\', '/'))
            .Where(f => !PaletteFiles.Contains(f))
            .Select(f => (file: f, found: ColourLiterals(File.ReadAllText(Path.Combine(SourceTree.Root, f))).ToList()))
            .Where(x => x.found.Count > 0)
            .Select(x => x.file + ": " + string.Join(", ", x.found))
            .ToList();
        Assert.True(offenders.Count == 0, "colours outside the palette:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData("var c = Color.FromBytes(24, 14, 52);", true)]
    [InlineData("Background = new Color(1, 1, 1, 0.6f)", true)]
    [InlineData("Color steel = new(0.62f, 0.66f, 0.76f), dark = Palette.Steel.Dark;", true)]
    [InlineData("BarColor = new RColor(8, 6, 16, 255);", true)]
    [InlineData("new RColor((byte)0, (byte)0, (byte)10, a)", true)]
    [InlineData("return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);", false)]
    [InlineData("return new RColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));", false)]
    [InlineData("Color = Theme.Night; // was FromBytes(24, 14, 52)", false)]
    public void Colour_literals_are_recognised(string code, bool literal)
    {
        Assert.Equal(literal, ColourLiterals(code).Any());
    }
}
