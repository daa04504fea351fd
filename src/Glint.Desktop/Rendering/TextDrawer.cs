using System.Diagnostics;
using System.Numerics;
using System.Text;
using Glint.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// The interface font: the system's bold sans loaded once at a large size (mipmapped, so it stays clean
/// when drawn small), or Raylib's built-in font when none is found. Draws lines aligned in a box
/// without allocating: each line is encoded into a reused UTF-8 buffer.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    public const int BaseSize = 96;
    private const string Extra = "★☆✕✓✔✘♥♪⇅…•·×÷→←↑↓€£¥©®™«»‹›“”‘’–—";

    private readonly byte[] _utf8 = new byte[4096];
    private readonly bool _owned;
    private int _length;

    public TextDrawer()
    {
        var path = FindFontFile();
        if (path != null)
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Font.GlyphCount > 0 && Font.Texture.Id != 0)
            {
                _owned = true;
                // Premultiplied like every other picture, so text needs no blend of its own.
                var atlas = Raylib.LoadImageFromTexture(Font.Texture);
                Raylib.ImageAlphaPremultiply(ref atlas);
                Raylib.UnloadTexture(Font.Texture);
                var tex = Raylib.LoadTextureFromImage(atlas);
                Raylib.UnloadImage(atlas);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                var f = Font;
                f.Texture = tex;
                Font = f;
                Log.Info($"interface font: {path}");
                return;
            }
            Log.Warning($"could not load the font {path}; using the built-in font");
        }
        else Log.Warning("no system font found; using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The blend to draw this font's text with: premultiplied for the game's own font, straight for Raylib's built-in one.</summary>
    public BlendMode Blend => _owned ? BlendMode.AlphaPremultiply : BlendMode.Alpha;

    private RColor Tint(RColor c) => _owned ? new RColor((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A) : c;

    /// <summary>Glyphs drawn since the last <see cref="ResetCount"/>, rims included (each rim pass draws the line again).</summary>
    public int GlyphsDrawn { get; private set; }
    public void ResetCount() => GlyphsDrawn = 0;

    /// <summary>Spacing between letters as a share of the size.</summary>
    private float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>
    /// Draws text (lines split at '\n') inside a box in window pixels: horizontally by the alignment,
    /// vertically centred; an outline colour draws a thin dark rim under it for readability.
    /// </summary>
    public void Draw(string text, float boxX, float boxY, float boxW, float boxH, float size, TextAlign align, RColor color, RColor? outline, float outlinePx)
    {
        if (text.Length == 0 || size < 1 || color.A == 0) return;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float lineHeight = size * 1.12f;
        float top = boxY + boxH / 2f - lineHeight * lines / 2f + (lineHeight - size) / 2f;
        int start = 0, line = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(start, end - start);
            if (span.Length > 0 && span[^1] == '\r') span = span[..^1];
            DrawLine(span, boxX, boxW, top + line * lineHeight, size, align, color, outline, outlinePx);
            line++;
            start = end + 1;
        }
    }

    /// <summary>Width and height of one line, in pixels at the given size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> line, float size)
    {
        fixed (byte* p = _utf8)
        {
            Encode(line);
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        }
    }

    private void DrawLine(ReadOnlySpan<char> line, float boxX, float boxW, float y, float size, TextAlign align, RColor color, RColor? outline, float outlinePx)
    {
        if (line.Length == 0) return;
        fixed (byte* p = _utf8)
        {
            Encode(line);
            var s = (sbyte*)p;
            float spacing = Spacing(size);
            float width = Raylib.MeasureTextEx(Font, s, size, spacing).X;
            float x = align switch
            {
                TextAlign.Left => boxX,
                TextAlign.Right => boxX + boxW - width,
                _ => boxX + (boxW - width) / 2f,
            };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline is { } rim && rim.A > 0 && outlinePx > 0)
            {
                var o = Tint(rim);
                float d = MathF.Max(1f, outlinePx);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(Font, s, pos + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, spacing, o);
                    DrawLog.Text(Font.Texture, _utf8.AsSpan(0, _length), line.Length, pos + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, spacing, o);
                }
                GlyphsDrawn += 8 * line.Length;
            }
            Raylib.DrawTextEx(Font, s, pos, size, spacing, Tint(color));
            DrawLog.Text(Font.Texture, _utf8.AsSpan(0, _length), line.Length, pos, size, spacing, Tint(color));
            GlyphsDrawn += line.Length;
        }
    }

    private void Encode(ReadOnlySpan<char> line)
    {
        int max = _utf8.Length - 1;
        int n;
        if (Encoding.UTF8.GetMaxByteCount(line.Length) <= max) n = Encoding.UTF8.GetBytes(line, _utf8);
        else n = Encoding.UTF8.GetBytes(line[..Math.Min(line.Length, max / 4)], _utf8);
        _utf8[n] = 0;
        _length = n;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        foreach (var rune in Extra.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    /// <summary>A bold sans font file: what fontconfig names first, then the usual places.</summary>
    public static string? FindFontFile()
    {
        var fromFc = AskFontconfig();
        if (fromFc != null) return fromFc;
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
        };
        foreach (var f in known) if (File.Exists(f)) return f;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                string? any = null;
                foreach (var f in Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories))
                {
                    if (Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase)) return f;
                    any ??= f;
                }
                if (any != null) return any;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string? AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "sans:bold" })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            bool usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return usable && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
