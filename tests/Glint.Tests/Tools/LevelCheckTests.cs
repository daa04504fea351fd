/*
 * Runs the level checker over throwaway folders of level files and compares its exit code and
 * printed lines with the expected ones. Each test on made-up files creates a folder with a fresh
 * GUID in its name, writes files there, calls LevelCheck.Run with the folder or one file and a
 * StringWriter, and deletes the folder in a finally block, so a failed assertion leaves nothing
 * behind. The last test reads the levels under the content root instead and writes nothing. The
 * tests share no state and can run in any order.
 */
using Glint.Desktop.Tools;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Tools;

public sealed class LevelCheckTests
{
    [Fact]
    public void Every_file_gets_a_line_and_one_bad_file_fails_the_check()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "1.txt"), "MODE 0\nSIZE 2/2\nLIMIT 0/5\nCOLOR LIMIT 3\n10 10\n10 10\n");
            File.WriteAllText(Path.Combine(dir, "2.txt"), "MODE 0\nSIZE 2/2\n10 10\n10 7\n");
            // A file is read as a first level: a grid row before any size is an error there.
            File.WriteAllText(Path.Combine(dir, "3.txt"), "10 10\nSIZE 2/1\n");
            // Only three lines are expected for four files, so this one must be passed over
            // without a line.
            File.WriteAllText(Path.Combine(dir, "README.md"), "# Levels\n\nNotes, not a level.\n");
            var output = new StringWriter();
            int code = LevelCheck.Run(dir, output);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Two of the files are bad and the code is still 1: it is a flag, not a count of
            // failures.
            Assert.Equal(1, code);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("1.txt: ok", lines[0]);
            // Lines and cells count from 1: "10 7" is the fourth line and its second cell is "7".
            // The file also lacks a COLOR LIMIT, but it still gets one line.
            Assert.EndsWith("2.txt:4: cell 2 is not two digits: \"10 7\"", lines[1]);
            Assert.Contains("3.txt:1: grid row before any SIZE line", lines[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // Written by an editor that puts a byte-order mark first: read as if it were not there.
    [InlineData("\uFEFFMODE 0\nSIZE 2/2\nLIMIT 0/5\nCOLOR LIMIT 3\n10 10\n10 10\n", "l.txt: ok")]
    [InlineData("MODE 9\nSIZE 2/2\nLIMIT 0/5\nCOLOR LIMIT 3\n10 10\n10 10\n", "l.txt:1: MODE must be 0 to 3 (score, collect, ingredient, blocks), not 9: \"MODE 9\"")]
    [InlineData("MODE 0\nSIZE 2/2\nLIMIT 7/5\nCOLOR LIMIT 3\n10 10\n10 10\n", "l.txt:3: the limit kind must be 0 (moves) or 1 (seconds), not 7: \"LIMIT 7/5\"")]
    public void The_check_reads_a_marked_file_and_refuses_what_the_game_cannot_play_at_its_line(string text, string line)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "l.txt"), text, new System.Text.UTF8Encoding(false));
            var output = new StringWriter();
            int code = LevelCheck.Run(dir, output);
            Assert.EndsWith(line, output.ToString().Trim());
            Assert.Equal(line.EndsWith(": ok", StringComparison.Ordinal) ? 0 : 1, code);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Attribute arguments must be constants, so a row names the kind of file and the test body
    /// makes it.
    /// </summary>
    public enum Odd { NamedPipe, LinkToDevZero, TooLarge }

    [Theory]
    [InlineData(Odd.NamedPipe, "not a regular file")]
    [InlineData(Odd.LinkToDevZero, "too large")]
    [InlineData(Odd.TooLarge, "too large")]
    public void Only_regular_files_of_at_most_a_megabyte_are_read(Odd kind, string line)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-odd-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "1.txt"), "SIZE 2/1\nCOLOR LIMIT 3\n10 10\n");
            var odd = Path.Combine(dir, "2.txt");
            switch (kind)
            {
                // Opening a pipe for reading blocks until a writer appears, and none does here: a
                // check that opened it plainly would hang the test.
                case Odd.NamedPipe: Assert.Equal(0, MakeFifo(odd)); break;
                // The device never reaches an end, so a read without a bound would not finish. The
                // recursive delete removes the link, not its target.
                case Odd.LinkToDevZero: File.CreateSymbolicLink(odd, "/dev/zero"); break;
                // The level text is the one that passes as 1.txt. Its 29 bytes and 1,048,576
                // spaces make 1,048,605, so only the size can fail it.
                case Odd.TooLarge: File.WriteAllText(odd, "SIZE 2/1\nCOLOR LIMIT 3\n10 10\n" + new string(' ', 1024 * 1024)); break;
            }
            var output = new StringWriter();
            Assert.Equal(1, LevelCheck.Run(dir, output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal([$"{Path.Combine(dir, "1.txt")}: ok", $"{odd}: {line}"], lines);
            // Named on its own, the file gets the same line.
            output = new StringWriter();
            Assert.Equal(1, LevelCheck.Run(odd, output));
            Assert.Equal($"{odd}: {line}", output.ToString().Trim());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_single_file_is_checked_and_an_unreadable_one_says_so()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-one-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "7.txt");
            // MODE, LIMIT and STARS are left out and the file still passes.
            File.WriteAllText(good, "SIZE 2/1\nCOLOR LIMIT 3\n10 10\n");
            var output = new StringWriter();
            Assert.Equal(0, LevelCheck.Run(good, output));
            Assert.Equal($"{good}: ok", output.ToString().Trim());

            // A zero-byte file is the smallest level that cannot be played.
            var empty = Path.Combine(dir, "8.txt");
            File.WriteAllText(empty, "");
            output = new StringWriter();
            Assert.Equal(1, LevelCheck.Run(empty, output));
            // No line set the colour limit, so it is reported as 0, with "end of file" in place of
            // a line number.
            Assert.Equal($"{empty}: end of file: COLOR LIMIT must be 2 to 6, not 0", output.ToString().Trim());

            // A link to nowhere cannot be read, whoever runs the check.
            var dangling = Path.Combine(dir, "9.txt");
            File.CreateSymbolicLink(dangling, Path.Combine(dir, "gone"));
            output = new StringWriter();
            // The folder now holds 7.txt, 8.txt and the link. The assertion looks at the end of
            // the output, so the link's name has to come last in order.
            Assert.Equal(1, LevelCheck.Run(dir, output));
            Assert.EndsWith($"{dangling}: unreadable", output.ToString().Trim());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Needs a system with libc. The mode 0x1B6 is octal 666, read and write for everyone before
    /// the umask; C# has no octal literals. It returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode = 0x1B6);

    [Fact]
    public void The_shipped_levels_all_pass()
    {
        var root = TextResources.FindContentRoot();
        Assert.NotNull(root);
        var output = new StringWriter();
        var dir = Path.Combine(root!, "levels");
        Assert.Equal(0, LevelCheck.Run(dir, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.All would also pass if some files had no line, so the count is compared with the
        // folder first.
        Assert.Equal(Directory.GetFiles(dir, "*.txt").Length, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(": ok", l));
    }
}
