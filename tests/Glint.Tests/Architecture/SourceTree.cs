/*
 * Gives the architecture tests the repository root, the C# files below a folder and the bare code
 * of a file's text. Root is found once, when the class is first used, and CSharpFiles resolves its
 * folders against it.
 */
using System.Text.RegularExpressions;

namespace Glint.Tests.Architecture;

/// <summary>The repository's source files, found from the test's own folder upwards.</summary>
internal static partial class SourceTree
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        // Walks up from the test's output folder until a folder holds Glint.sln.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glint.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Glint.sln above " + AppContext.BaseDirectory);
    }

    public static IEnumerable<string> CSharpFiles(string relativeFolder)
    {
        var folder = Path.Combine(Root, relativeFolder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException(folder);
        // Skips build output, which can hold generated C# files, and sorts ordinally so failure
        // messages list files in the same order everywhere.
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) &&
                        !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The code of a file without its comments and the contents of its string literals.</summary>
    public static string CodeOnly(string text) => Strings().Replace(Comments().Replace(text, " "), "\"\"");

    /// <summary>
    /// Singleline lets a block comment run over several lines. Comments go before strings, so a
    /// quote mark inside a comment cannot pair with one in the code.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"@?""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex Strings();
}
