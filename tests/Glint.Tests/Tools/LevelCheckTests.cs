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
            File.WriteAllText(Path.Combine(dir, "1.txt"), "MODE 0\nSIZE 2/2\nLIMIT 0/5\n10 10\n10 10\n");
            File.WriteAllText(Path.Combine(dir, "2.txt"), "MODE 0\nSIZE 2/2\n10 10\n10 7\n");
            // A file is read as a first level: a grid row before any size is an error there.
            File.WriteAllText(Path.Combine(dir, "3.txt"), "10 10\nSIZE 2/1\n");
            File.WriteAllText(Path.Combine(dir, "README.md"), "# Levels\n\nNotes, not a level.\n");
            var output = new StringWriter();
            int code = LevelCheck.Run(dir, output);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(1, code);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("1.txt: ok", lines[0]);
            Assert.EndsWith("2.txt:4: cell 2 is not two digits: \"10 7\"", lines[1]);
            Assert.Contains("3.txt:1: grid row before any SIZE line", lines[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_levels_all_pass()
    {
        var root = TextResources.FindContentRoot();
        Assert.NotNull(root);
        var output = new StringWriter();
        var dir = Path.Combine(root!, "levels");
        Assert.Equal(0, LevelCheck.Run(dir, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Directory.GetFiles(dir, "*.txt").Length, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(": ok", l));
    }
}
