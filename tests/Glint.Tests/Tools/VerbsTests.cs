/*
 * Drives the command-line entry point in process and checks its exit code and its two text
 * streams. The tests go through one helper, which passes the arguments to Verbs.Run with in-memory
 * writers and returns the code with both texts. Three outcomes are told apart: 0 for a verb that
 * ran, 2 for a bad command line, and null when the arguments belong to the window. The icon test
 * also reads the written file back from disk.
 */
using Glint.Desktop.Tools;
using Xunit;

namespace Glint.Tests.Tools;

public sealed class VerbsTests
{
    /// <summary>
    /// Fresh writers on each call keep one test's text out of another's, and nothing reaches the
    /// real console.
    /// </summary>
    private static (int? code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Verbs.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("help")]
    [InlineData("--help")]
    public void Help_prints_every_verb_and_option(string arg)
    {
        var (code, output, _) = Run(arg);
        Assert.Equal(0, code);
        foreach (var word in new[] { "levels check", "scenario", "screenshot", "bench", "--data", "--seed", "--level", "--window", "--demo", "--shot", "--no-vsync", "--fps" })
            Assert.Contains(word, output);
    }

    /// <summary>
    /// Messages are matched as substrings of the error text, so added wording around them passes.
    /// Values are checked as well as names: size 8 falls below the minimum of 16, and zero runs is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "foo" }, "unknown verb foo")]
    [InlineData(new[] { "levels" }, "usage: glint levels check")]
    [InlineData(new[] { "levels", "check" }, "usage: glint levels check")]
    [InlineData(new[] { "scenario" }, "usage: glint scenario")]
    [InlineData(new[] { "scenario", "s.txt", "--speed", "2" }, "unknown option --speed")]
    [InlineData(new[] { "scenario", "s.txt", "--seed", "x" }, "--seed wants a whole number")]
    [InlineData(new[] { "scenario", "s.txt", "--data" }, "option --data needs a value")]
    [InlineData(new[] { "replay" }, "usage: glint replay")]
    [InlineData(new[] { "icon" }, "usage: glint icon")]
    [InlineData(new[] { "icon", "i.png", "--size", "8" }, "--size wants a whole number from 16 to 1024")]
    [InlineData(new[] { "replay", "r.json", "--fast" }, "unknown option --fast")]
    [InlineData(new[] { "replay", "r.json", "--level-file" }, "option --level-file needs a value")]
    [InlineData(new[] { "bench", "--runs", "0" }, "bench: unknown or malformed option '--runs'")]
    [InlineData(new[] { "bench", "--seconds", "soon" }, "bench: unknown or malformed option '--seconds'")]
    [InlineData(new[] { "bench", "--fast" }, "usage: glint bench")]
    public void A_wrong_command_line_says_what_is_wrong_and_exits_2(string[] args, string message)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--level 3")]
    [InlineData("screenshot --level 1")]
    public void The_window_modes_are_left_to_the_window(string line)
    {
        // Dropping empty entries turns "" into zero arguments rather than one empty argument,
        // which is how a launch without arguments looks.
        Assert.Null(Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).code);
    }

    [Fact]
    public void The_icon_is_a_picture_of_the_asked_size_with_clear_corners()
    {
        // The GUID keeps parallel runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"glint-icon-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, Run("icon", file, "--size", "48").code);
            var png = File.ReadAllBytes(file);
            Assert.True(png.AsSpan(0, 8).SequenceEqual(Glint.Game.Art.PngWriter.Signature));
            // The IHDR chunk holds the width and the height, big-endian.
            Assert.Equal(48, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            // Height sits at 20: 8 signature bytes, 4 of chunk length, 4 of chunk type, then 4 of
            // width.
            Assert.Equal(48, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // Transparency is checked on a newly painted image, not on pixels decoded from the
            // file; (24, 24) is the middle of 48 by 48.
            var img = Glint.Game.Art.IconPainter.Paint(48);
            Assert.Equal(0, img.AlphaAt(0, 0));
            Assert.Equal(255, img.AlphaAt(24, 24));
        }
        finally { File.Delete(file); }
    }
}
