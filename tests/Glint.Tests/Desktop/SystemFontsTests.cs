using System.Buffers.Binary;
using System.Text;
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>The font fontconfig would give for "sans:bold", found by reading its configuration and the fonts' names.</summary>
public sealed class SystemFontsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glint-fonts-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    // A font file holding only a name table with these names (id, text), as Windows Unicode names.
    private static byte[] Font(params (int id, string text)[] names)
    {
        var strings = new MemoryStream();
        var records = new List<(int id, int offset, int length)>();
        foreach (var (id, text) in names)
        {
            var bytes = Encoding.BigEndianUnicode.GetBytes(text);
            records.Add((id, (int)strings.Length, bytes.Length));
            strings.Write(bytes);
        }
        var name = new byte[6 + records.Count * 12 + strings.Length];
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(2), (ushort)records.Count);
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(4), (ushort)(6 + records.Count * 12));
        for (int i = 0; i < records.Count; i++)
        {
            var r = name.AsSpan(6 + i * 12);
            BinaryPrimitives.WriteUInt16BigEndian(r, 3);
            BinaryPrimitives.WriteUInt16BigEndian(r[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(r[4..], 0x409);
            BinaryPrimitives.WriteUInt16BigEndian(r[6..], (ushort)records[i].id);
            BinaryPrimitives.WriteUInt16BigEndian(r[8..], (ushort)records[i].length);
            BinaryPrimitives.WriteUInt16BigEndian(r[10..], (ushort)records[i].offset);
        }
        strings.ToArray().CopyTo(name, 6 + records.Count * 12);
        var file = new byte[12 + 16 + name.Length];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 1);
        "name"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 8), 28);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 12), (uint)name.Length);
        name.CopyTo(file, 28);
        return file;
    }

    private const string Fonts = "a.ttf=Plain Sans/Bold;b.ttf=Fixture Sans/Regular;c-bold-oblique.ttf=Fixture Sans/Bold Oblique;"
        + "fs.ttf=Fixture Sans/Bold;z.otf=Wide Sans/Semibold Bold;t.ttf=Type Sans Condensed/Bold|Type Sans/Condensed Bold;notes.txt=Fixture Sans/Bold";

    [Theory]
    // The first preferred family that is installed, in its face called Bold, whatever the file is called.
    [InlineData("<prefer><family>Missing Sans</family><family>Fixture Sans</family><family>Plain Sans</family></prefer>", "fs.ttf")]
    // Earlier aliases come first; a family with only a bold oblique face is passed over for a bold upright one.
    [InlineData("<prefer><family>Plain Sans</family></prefer>", "a.ttf")]
    [InlineData("<prefer><family>Wide Sans</family></prefer>", "z.otf")]
    // The typographic family (names 16 and 17) is the one matched: "Type Sans Condensed" by name 1, "Type Sans" by 16.
    [InlineData("<prefer><family>Type Sans</family><family>Fixture Sans</family></prefer>", "t.ttf")]
    [InlineData("<prefer><family>Type Sans Condensed</family><family>Fixture Sans</family></prefer>", "fs.ttf")]
    // Accepted families come after every preferred one; none known: no choice.
    [InlineData("<accept><family>Plain Sans</family></accept><prefer><family>Nothing</family></prefer>", "a.ttf")]
    [InlineData("<prefer><family>Missing Sans</family></prefer>", null)]
    public void The_first_preferred_family_in_bold_is_chosen(string alias, string? expected)
    {
        string fonts = Path.Combine(_root, "fonts", "sub");
        Directory.CreateDirectory(fonts);
        foreach (var entry in Fonts.Split(';'))
        {
            var (file, named) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            // "family/style", then after "|" the typographic family and style (names 16 and 17).
            var names = named.Split('|').SelectMany((n, i) => new[] { (i == 0 ? 1 : 16, n.Split('/')[0]), (i == 0 ? 2 : 17, n.Split('/')[1]) }).ToArray();
            File.WriteAllBytes(Path.Combine(fonts, file), Font(names));
        }
        Directory.CreateDirectory(Path.Combine(_root, "conf.d"));
        // An alias about another family, and the one about sans-serif in an included file; a comment in between.
        File.WriteAllText(Path.Combine(_root, "conf.d", "10-other.conf"), "<fontconfig><alias><family>serif</family><prefer><family>Plain Sans</family></prefer></alias></fontconfig>");
        File.WriteAllText(Path.Combine(_root, "conf.d", "20-sans.conf"), $"<?xml version=\"1.0\"?><!DOCTYPE fontconfig SYSTEM \"fonts.dtd\"><fontconfig><!-- <alias><family>sans-serif</family><prefer><family>Plain Sans</family></prefer></alias> --><alias binding=\"same\"><family>sans-serif</family>{alias}</alias></fontconfig>");
        File.WriteAllText(Path.Combine(_root, "fonts.conf"), "<fontconfig><dir>fonts</dir><dir>/nonexistent/fonts</dir><include ignore_missing=\"yes\">conf.d</include></fontconfig>");

        string? found = SystemFonts.BoldSans(Path.Combine(_root, "fonts.conf"));
        Assert.Equal(expected, found == null ? null : Path.GetFileName(found));
    }

    [Fact]
    public void A_configuration_that_is_missing_or_names_no_folder_chooses_nothing()
    {
        Assert.Null(SystemFonts.BoldSans(Path.Combine(_root, "missing.conf")));
        File.WriteAllText(Path.Combine(_root, "broken.conf"), "<fontconfig><alias><family>sans-serif<");
        Assert.Null(SystemFonts.BoldSans(Path.Combine(_root, "broken.conf")));
        // Entities that are no character and a path no file can have are passed over, not thrown.
        File.WriteAllText(Path.Combine(_root, "odd.conf"), "<fontconfig><dir>&#xD800;&#0;&#x110000;&bogus;</dir><include>a\0b</include></fontconfig>");
        Assert.Null(SystemFonts.BoldSans(Path.Combine(_root, "odd.conf")));
    }

    // Where fontconfig is installed, the same file as fc-match gives.
    [Fact]
    public void The_same_font_as_fontconfig_on_this_machine()
    {
        string? fcMatch = DesktopNotifier.FindOnPath("fc-match", Environment.GetEnvironmentVariable("PATH"));
        if (fcMatch == null || !File.Exists(SystemFonts.SystemConfig)) return;
        var info = new System.Diagnostics.ProcessStartInfo(fcMatch, ["-f", "%{file}", "sans:bold"]) { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(info)!;
        string expected = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal(expected, SystemFonts.BoldSans());
    }
}
