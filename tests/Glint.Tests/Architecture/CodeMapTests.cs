/*
 * Parses the README line by line into a list of file names per folder and compares each list with
 * the source files on disk. Listed is a small state machine: a folder line opens a list, file rows
 * add to it, and a heading closes it. The theory applies it to the real README, once per folder,
 * and the last test feeds it a made-up one to fix the parsing rules.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>README's code map lists every file of the game by folder, and nothing that is gone.</summary>
public sealed partial class CodeMapTests
{
    // A folder's list starts with its path on a line of its own, then a table of "| `File.cs` | … |" rows.
    [GeneratedRegex(@"^`src/Glint\.Game/(\w+)/`\s*$")]
    private static partial Regex FolderLine();

    /// <summary>
    /// The name may hold no slash, so a row for `sub/Deep.cs` is not taken as a file.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`/]+\.cs)` \|")]
    private static partial Regex FileRow();

    /// <summary>The files the code map lists under each folder.</summary>
    public static Dictionary<string, List<string>> Listed(IEnumerable<string> readme)
    {
        var listed = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var line in readme)
        {
            var folder = FolderLine().Match(line);
            if (folder.Success)
            {
                // A folder named a second time continues its earlier list instead of replacing it.
                current = listed.TryGetValue(folder.Groups[1].Value, out var l) ? l : listed[folder.Groups[1].Value] = new List<string>();
                continue;
            }
            // Only a heading closes the list; blank lines and the table's header rows leave it
            // open.
            if (line.StartsWith("#", StringComparison.Ordinal)) current = null;
            var file = FileRow().Match(line);
            // Rows met while no list is open are dropped, as are rows of unrelated tables after a
            // heading.
            if (file.Success && current != null) current.Add(file.Groups[1].Value);
        }
        return listed;
    }

    /// <summary>
    /// The folders are written out here, so a new folder of the game is checked only once it has a
    /// row.
    /// </summary>
    [Theory]
    [InlineData("board")]
    [InlineData("engine")]
    [InlineData("play")]
    [InlineData("progress")]
    [InlineData("map")]
    [InlineData("online")]
    [InlineData("studio")]
    [InlineData("art")]
    [InlineData("scenes")]
    public void The_code_map_lists_the_folder_file_by_file(string folder)
    {
        var listed = Listed(File.ReadLines(Path.Combine(SourceTree.Root, "README.md")));
        // Checked first so that a folder without a list fails with a clear message, not with a
        // missing key below.
        Assert.True(listed.ContainsKey(folder), $"README's code map has no list of src/Glint.Game/{folder}/");
        var files = SourceTree.CSharpFiles("src/Glint.Game/" + folder).Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        // The comparison runs both ways: files the README omits, then names it lists that have no
        // file.
        var missing = files.Where(f => !listed[folder].Contains(f!)).Order(StringComparer.Ordinal).ToList();
        var gone = listed[folder].Where(f => !files.Contains(f)).ToList();
        Assert.True(missing.Count == 0 && gone.Count == 0,
            $"README's code map of {folder}/: not listed {string.Join(", ", missing)}; listed but not there {string.Join(", ", gone)}");
    }

    [Fact]
    public void A_list_ends_at_the_next_heading_and_takes_only_file_rows()
    {
        // Stray.cs follows a heading and belongs to no list; Deep.cs stands in an open list but
        // has a path. Neither may appear.
        var listed = Listed([
            "`src/Glint.Game/board/`", "", "| File | Holds |", "|---|---|", "| `Board.cs` | the board |", "| `Item.cs` | a piece |",
            "## Next", "| `Stray.cs` | not in a list |",
            "`src/Glint.Game/engine/`", "| `Swap.cs` | the swap |", "| `sub/Deep.cs` | a path, not a file |",
        ]);
        Assert.Equal(["Board.cs", "Item.cs"], listed["board"]);
        Assert.Equal(["Swap.cs"], listed["engine"]);
    }
}
