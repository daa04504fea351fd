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

    /// <summary>Finds, rasterises and uploads the font now (the window must be open).</summary>
    public TextDrawer() : this(PrepareNow()) { }

    /// <summary>Uploads a font rasterised ahead (the window must be open); null or a failed one falls back to the built-in font.</summary>
    public TextDrawer(PreparedFont? prepared)
    {
        if (prepared is { } p && p.Glyphs != null)
        {
            var atlas = p.Atlas;
            // One channel needs the texture to read it as alpha too; where the GL cannot, the atlas goes back to two.
            bool narrow = atlas.Format == PixelFormat.UncompressedGrayscale;
            if (narrow && !GlSwizzle.Available) { WidenToGrayAlpha(ref atlas); narrow = false; }
            var tex = GlTextures.FromImage(atlas, roomForLevels: true);
            if (narrow && !GlSwizzle.RedEverywhere(tex.Id))
            {
                Raylib.UnloadTexture(tex);
                WidenToGrayAlpha(ref atlas);
                tex = GlTextures.FromImage(atlas, roomForLevels: true);
            }
            Raylib.UnloadImage(atlas);
            if (atlas.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Font = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding, Texture = tex, Recs = p.Recs, Glyphs = p.Glyphs };
            _owned = true;
            Log.Info($"interface font: {p.Path}");
            return;
        }
        if (prepared?.Path is { } path) Log.Warning($"could not load the font {path}; using the built-in font");
        else Log.Warning("no system font found; using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    // Raylib's own padding for fonts it loads from a file.
    internal const int Padding = 4;

    /// <summary>The font's glyphs rasterised into a premultiplied atlas in main memory; <see cref="Glyphs"/> is null when that failed.</summary>
    public sealed class PreparedFont
    {
        public required string Path { get; init; }
        public GlyphInfo* Glyphs { get; init; }
        public Rectangle* Recs { get; init; }
        public int Count { get; init; }
        public Image Atlas { get; init; }
    }

    /// <summary>
    /// Finding and rasterising the font needs no window, so it runs on a worker while the window opens;
    /// only the upload waits for the window.
    /// </summary>
    public static Task<PreparedFont?> Prepare() => Task.Factory.StartNew(PrepareNow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static PreparedFont? PrepareNow()
    {
        var path = FindFontFile();
        if (path == null) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new PreparedFont { Path = path }; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return new PreparedFont { Path = path };
        Rectangle* recs = null;
        // Packed straight into coverage, as Raylib would pack it; Raylib's own grey-and-alpha atlas only if that fails.
        bool coverage = FontAtlas.TryCoverage(glyphs, codepoints.Length, BaseSize, Padding, out var atlas, out recs);
        if (!coverage) atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        // Drawing reads only the atlas: the glyphs' own pictures are freed now rather than kept for the game's life.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return new PreparedFont { Path = path };
        }
        if (coverage) AddMipLevels(ref atlas, 1);
        else PremultiplyAtlas(ref atlas);
        if (!coverage && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            NarrowToCoverage(ref atlas, UsedRows(recs, codepoints.Length, atlas.Height));
            AddMipLevels(ref atlas, atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
        }
        return new PreparedFont { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    // The mip levels are made here, on the worker, for the same reason as the pictures' (see MipChain).
    private static void AddMipLevels(ref Image atlas, int channels)
    {
        int w = atlas.Width, h = atlas.Height, bytes = MipChain.Bytes(w, h, channels);
        var chain = (byte*)Raylib.MemAlloc((uint)bytes);
        if (chain == null) return;
        Buffer.MemoryCopy(atlas.Data, chain, bytes, (long)w * h * channels);
        MipChain.Fill(new Span<byte>(chain, bytes), w, h, channels);
        Raylib.MemFree(atlas.Data);
        atlas.Data = chain;
        atlas.Mipmaps = MipChain.Levels(w, h);
    }

    // The atlas is made square and the glyphs fill it from the top: the rows below the last glyph are cut off.
    private static int UsedRows(Rectangle* recs, int count, int height)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + Padding, 1, height);
    }

    // Premultiplied white glyphs have grey equal to alpha, so one byte a pixel (the coverage) says all: half the
    // texture memory of grey and alpha, which a software rasteriser keeps in main memory.
    private static void NarrowToCoverage(ref Image atlas, int rows)
    {
        long n = (long)atlas.Width * rows;
        var alpha = (byte*)Raylib.MemAlloc((uint)n);
        if (alpha == null) return;
        var px = (byte*)atlas.Data;
        for (long k = 0; k < n; k++) alpha[k] = px[2 * k + 1];
        Raylib.MemFree(atlas.Data);
        atlas.Data = alpha;
        atlas.Height = rows;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    // Back to grey and alpha, every level of the chain (a GL without texture swizzles). Without the memory for it
    // the atlas stays as it is.
    internal static void WidenToGrayAlpha(ref Image atlas)
    {
        int w = atlas.Width, h = atlas.Height;
        long n = MipChain.Bytes(w, h, 1), levels = atlas.Mipmaps;
        if (levels <= 1) n = (long)w * h;
        var wide = (byte*)Raylib.MemAlloc((uint)(2 * n));
        if (wide == null) return;
        var px = (byte*)atlas.Data;
        for (long k = 0; k < n; k++) wide[2 * k] = wide[2 * k + 1] = px[k];
        Raylib.MemFree(atlas.Data);
        atlas.Data = wide;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
    }

    // Premultiplied like every other picture, so text needs no blend of its own. The atlas is white with coverage in
    // alpha; kept as grey and alpha (two bytes a pixel, not four), the grey simply becomes the alpha.
    private static void PremultiplyAtlas(ref Image atlas)
    {
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var px = (byte*)atlas.Data;
            long n = (long)atlas.Width * atlas.Height * 2;
            for (long k = 0; k < n; k += 2) px[k] = (byte)(px[k] * px[k + 1] / 255);
        }
        else Raylib.ImageAlphaPremultiply(ref atlas);
    }

    public Font Font { get; }

    private PictureCache<TextLook, TextPicture>? _pictures;
    // The box being drawn when a picture is made, and the whole pixels its lines move by into the picture.
    private Vector2 _shift;

    /// <summary>Texts that keep their look are drawn from pictures made once (the game's own font only).</summary>
    public bool CacheText { get; set; } = true;
    public int PicturesKept => _pictures?.Count ?? 0;
    public int PicturePixels => _pictures?.Pixels ?? 0;
    public int PicturesMade => _pictures?.Made ?? 0;

    /// <summary>Starts a frame of the text pictures: those unused for a while are released.</summary>
    public void NextFrame() => _pictures?.NextFrame();

    /// <summary>Makes the text pictures the last frame asked for; before anything of this frame is drawn.</summary>
    public void MakeWaiting() => _pictures?.MakeWaiting();

    /// <summary>
    /// Draws a text in its box (top-left corner at <paramref name="boxX"/>, <paramref name="boxY"/>) as <see cref="Draw"/>
    /// does, first made smaller if a line is wider than the box; a text that keeps its look comes from its picture.
    /// </summary>
    internal void DrawInBox(in TextLook look, float boxX, float boxY)
    {
        string text = look.Text;
        float boxW = look.W, boxH = look.H, size = look.Size, outlinePx = look.OutlinePx;
        var align = look.Align;
        RColor color = look.ColorValue;
        RColor? outline = look.OutlineValue;
        if (text.Length == 0 || size < 1 || color.A == 0) return;
        if (_owned && CacheText)
        {
            _pictures ??= new PictureCache<TextLook, TextPicture>(Make, p => Raylib.UnloadRenderTexture(p.Target),
                k => PictureBounds(k).w * PictureBounds(k).h) { MakePerFrame = 1 };
            if (_pictures.TryGet(look, new Vector2(boxX, boxY), out var picture))
            {
                float px = MathF.Floor(boxX) + picture.Left, py = MathF.Floor(boxY) + picture.Top;
                int w = picture.Target.Texture.Width, h = picture.Target.Texture.Height;
                // Render textures are stored bottom row first.
                Raylib.DrawTexturePro(picture.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(px, py, w, h), Vector2.Zero, 0f, RColor.White);
                GlyphsDrawn += picture.Glyphs;
                // A replay draws the same picture, as the game does.
                DrawLog.Quad(picture.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(px, py, w, h), Vector2.Zero, 0f, RColor.White);
                return;
            }
        }
        Draw(text, boxX, boxY, boxW, boxH, FitWidth(text, size, boxW), align, color, outline, outlinePx);
    }

    /// <summary>The size at which every line fits the box's width (the given size when they do).</summary>
    public float FitWidth(string text, float size, float boxWidth)
    {
        if (boxWidth <= 0) return size;
        float widest = 0;
        for (int start = 0; start <= text.Length;)
        {
            var line = NextLine(text, ref start);
            if (line.Length > 0) widest = MathF.Max(widest, Measure(line, size).X);
        }
        return widest > boxWidth ? size * boxWidth / widest : size;
    }

    // Whole pixels around the lines that glyph padding, tall letters and the rim may reach.
    private static int Margin(in TextLook k) => (int)MathF.Ceiling(MathF.Max(1f, k.OutlinePx) + k.Size * 0.3f) + 2;

    /// <summary>Where the picture of a look sits from the whole-pixel corner of its box, and its size.</summary>
    private (int left, int top, int w, int h) PictureBounds(in TextLook k)
    {
        float size = FitWidth(k.Text, k.Size, k.W);
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        var lines = Layout(k.Text, k.Fx, k.Fy, k.W, k.H, size, k.Align);
        foreach (var (x, y, width) in lines)
        {
            left = MathF.Min(left, x); right = MathF.Max(right, x + width);
            top = MathF.Min(top, y); bottom = MathF.Max(bottom, y + size);
        }
        if (left > right) return (0, 0, 0, 0);
        int m = Margin(k);
        int l = (int)MathF.Floor(left) - m, t = (int)MathF.Floor(top) - m;
        return (l, t, (int)MathF.Ceiling(right) + m - l, (int)MathF.Ceiling(bottom) + m - t);
    }

    private readonly List<(float x, float y, float width)> _layout = new();

    // The whole-pixel place of each line in a box at (boxX, boxY), as Draw lays them out.
    private List<(float x, float y, float width)> Layout(string text, float boxX, float boxY, float boxW, float boxH, float size, TextAlign align)
    {
        _layout.Clear();
        float top = FirstLineTop(text, boxY, boxH, size, out float lineHeight);
        for (int start = 0, line = 0; start <= text.Length; line++)
        {
            var span = NextLine(text, ref start);
            if (span.Length == 0) continue;
            float width = Measure(span, size).X;
            _layout.Add((MathF.Round(AlignedX(boxX, boxW, width, align)), MathF.Round(top + line * lineHeight), width));
        }
        return _layout;
    }

    // Lines are centred as a block in the box, 1.12 sizes apart.
    private static float FirstLineTop(string text, float boxY, float boxH, float size, out float lineHeight)
    {
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        lineHeight = size * 1.12f;
        return boxY + boxH / 2f - lineHeight * lines / 2f + (lineHeight - size) / 2f;
    }

    // The line that starts at `start` (split at '\n', a closing '\r' dropped); `start` moves past it.
    private static ReadOnlySpan<char> NextLine(string text, ref int start)
    {
        int end = text.IndexOf('\n', start);
        if (end < 0) end = text.Length;
        var span = text.AsSpan(start, end - start);
        if (span.Length > 0 && span[^1] == '\r') span = span[..^1];
        start = end + 1;
        return span;
    }

    private static float AlignedX(float boxX, float boxW, float width, TextAlign align) => align switch
    {
        TextAlign.Left => boxX,
        TextAlign.Right => boxX + boxW - width,
        _ => boxX + (boxW - width) / 2f,
    };

    private TextPicture Make(TextLook k, Vector2 box)
    {
        var (left, top, w, h) = PictureBounds(k);
        // What is queued for the window goes out first.
        Rlgl.DrawRenderBatchActive();
        var target = RenderTargets.Load(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(default);  // transparent
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        int glyphs = GlyphsDrawn;
        var recording = DrawLog.Recording;
        DrawLog.Recording = null;
        // Laid out where the box really is, then moved by whole pixels so the box's whole-pixel corner lands at
        // (-left, -top): the same rounding as drawing it in place, to the pixel.
        _shift = new Vector2(-(MathF.Floor(box.X) + left), -(MathF.Floor(box.Y) + top));
        Draw(k.Text, box.X, box.Y, k.W, k.H, FitWidth(k.Text, k.Size, k.W), k.Align, k.ColorValue, k.OutlineValue, k.OutlinePx);
        _shift = Vector2.Zero;
        DrawLog.Recording = recording;
        int drawn = GlyphsDrawn - glyphs;
        GlyphsDrawn = glyphs;
        Raylib.EndTextureMode();
        return new TextPicture(target, left, top, drawn);
    }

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
        => Draw(text, boxX, boxY, boxW, boxH, size, align, color, outline, outlinePx, draw: true);

    // The lines of a text as Draw would place them, into the recorded frame only.
    private void Draw(string text, float boxX, float boxY, float boxW, float boxH, float size, TextAlign align, RColor color, RColor? outline, float outlinePx, bool draw)
    {
        if (text.Length == 0 || size < 1 || color.A == 0) return;
        float top = FirstLineTop(text, boxY, boxH, size, out float lineHeight);
        for (int start = 0, line = 0; start <= text.Length; line++)
            DrawLine(NextLine(text, ref start), boxX, boxW, top + line * lineHeight, size, align, color, outline, outlinePx, draw);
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

    private void DrawLine(ReadOnlySpan<char> line, float boxX, float boxW, float y, float size, TextAlign align, RColor color, RColor? outline, float outlinePx, bool draw)
    {
        if (line.Length == 0) return;
        fixed (byte* p = _utf8)
        {
            Encode(line);
            var s = (sbyte*)p;
            float spacing = Spacing(size);
            float width = Raylib.MeasureTextEx(Font, s, size, spacing).X;
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(AlignedX(boxX, boxW, width, align)), MathF.Round(y)) + _shift;
            if (outline is { } rim && rim.A > 0 && outlinePx > 0)
            {
                var o = Tint(rim);
                float d = MathF.Max(1f, outlinePx);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    if (draw) Raylib.DrawTextEx(Font, s, pos + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, spacing, o);
                    DrawLog.Text(Font.Texture, _utf8.AsSpan(0, _length), line.Length, pos + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, spacing, o);
                }
                GlyphsDrawn += 8 * line.Length;
            }
            if (draw) Raylib.DrawTextEx(Font, s, pos, size, spacing, Tint(color));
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

    internal static int[] Codepoints()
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
        var fromFc = Glint.Desktop.Hosting.SystemFonts.BoldSans();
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

    public void Dispose()
    {
        _pictures?.Clear();
        if (_owned) Raylib.UnloadFont(Font);
    }
}
