/*
 * Tests the font atlas from two directions. One test takes the prepared font from TextDrawer and
 * checks its format, mip count, glyph bounds and widening. The other builds an atlas from the same
 * glyphs with Raylib and with FontAtlas, then compares rectangles and pixels. Both work on
 * unmanaged memory, so their finally blocks must release the images, rectangles and glyphs even
 * when an assertion fails.
 */
using Glint.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>
/// The interface font's atlas as the worker prepares it (no window needed): one byte of coverage a pixel, cut to
/// the rows its glyphs use, with every mip level; widened back to grey and alpha for a GL without swizzles.
/// </summary>
public sealed class FontAtlasTests
{
    /// <summary>
    /// The pointer work sits in Check because C# does not allow await in an unsafe context.
    /// </summary>
    [Fact]
    public async Task The_atlas_is_coverage_only_cut_below_its_last_glyph_and_widens_back_to_grey_and_alpha() =>
        Check(await TextDrawer.Prepare());

    [Fact]
    public unsafe void The_coverage_atlas_puts_every_glyph_where_Raylibs_own_atlas_puts_it_with_the_same_pixels()
    {
        var path = TextDrawer.FindFontFile();
        Assert.NotNull(path);
        var file = File.ReadAllBytes(path);
        var codepoints = TextDrawer.Codepoints();
        int n = codepoints.Length;
        GlyphInfo* glyphs;
        // The arrays are pinned only for this call; the glyphs returned are unmanaged and stay
        // valid until UnloadFontData.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, TextDrawer.BaseSize, cps, n, FontType.Default);
        Assert.True(glyphs != null, $"the font {path} did not load");
        // Starting from null and default lets the finally block run correctly when a failure comes
        // before one of the atlases exists.
        Rectangle* theirs = null, ours = null;
        var reference = default(Image);
        var atlas = default(Image);
        try
        {
            reference = Raylib.GenImageFontAtlas(glyphs, &theirs, n, TextDrawer.BaseSize, TextDrawer.Padding, 0);
            // Same glyphs, size and padding as the reference call, so rectangle i in both arrays
            // describes the same glyph.
            Assert.True(FontAtlas.TryCoverage(glyphs, n, TextDrawer.BaseSize, TextDrawer.Padding, out atlas, out ours));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, reference.Format);
            Assert.Equal(reference.Width, atlas.Width);
            Assert.True(atlas.Height < reference.Height, $"{atlas.Height} rows kept of {reference.Height}");
            // Positions must match exactly before pixels are compared, since the loop below reads
            // both atlases at the same x and y.
            for (int i = 0; i < n; i++) Assert.True(theirs[i].Equals(ours[i]), $"glyph {i} (U+{codepoints[i]:X4}): Raylib at {Show(theirs[i])}, here at {Show(ours[i])}");

            // Every pixel kept is the coverage Raylib's atlas holds there; below the rows kept it holds no glyph.
            var grey = (byte*)reference.Data;
            var cover = (byte*)atlas.Data;
            int w = atlas.Width;
            for (int y = 0; y < reference.Height; y++)
                for (int x = 0; x < w; x++)
                {
                    // Grey and alpha take two bytes a pixel, and coverage is the second. With w =
                    // 4, pixel (1, 1) is index 5, so its alpha is byte 11, against byte 5 in the
                    // one-byte atlas.
                    byte expected = grey[2 * (y * w + x) + 1];
                    if (y >= atlas.Height)
                    {
                        // Raylib's white square for shapes, in the last corner, is not a glyph.
                        if (expected != 0 && !(x >= w - 3 && y >= reference.Height - 3)) Assert.Fail($"ink at {x},{y} below the rows kept");
                        // The cut atlas has no such row, so reading cover here would run past its
                        // first level.
                        continue;
                    }
                    if (cover[y * w + x] != expected) Assert.Fail($"pixel {x},{y}: {cover[y * w + x]} for Raylib's {expected}");
                }
        }
        finally
        {
            if (reference.Data != null) Raylib.UnloadImage(reference);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            Raylib.MemFree(theirs);
            Raylib.MemFree(ours);
            Raylib.UnloadFontData(glyphs, n);
        }
    }

    private static string Show(Rectangle r) => $"{r.X},{r.Y} {r.Width}x{r.Height}";

    /// <summary>
    /// Takes over the font's unmanaged memory and frees it at the end, so a caller must not use the
    /// font afterwards.
    /// </summary>
    private static unsafe void Check(TextDrawer.PreparedFont? font)
    {
        Assert.NotNull(font);
        Assert.True(font!.Glyphs != null, $"the font {font.Path} did not load");
        var atlas = font.Atlas;
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            Assert.Equal(MipChain.Levels(atlas.Width, atlas.Height), atlas.Mipmaps);
            // Raylib makes the atlas square; the glyphs fill its top part only.
            Assert.True(atlas.Height < atlas.Width, $"atlas {atlas.Width}x{atlas.Height} was not cut");
            // Finds the lowest glyph edge across the rectangles, to prove that cutting the height
            // did not slice through a glyph.
            float bottom = 0;
            for (int i = 0; i < font.Count; i++)
            {
                var r = font.Recs[i];
                bottom = MathF.Max(bottom, r.Y + r.Height);
                Assert.True(r.X >= 0 && r.X + r.Width <= atlas.Width, $"glyph {i} leaves the atlas");
            }
            Assert.True(bottom <= atlas.Height, $"the last glyph ends at row {bottom}, the atlas at {atlas.Height}");

            var px = (byte*)atlas.Data;
            // At one byte a pixel, width times height is the size of level 0 alone, so the smaller
            // mip levels do not count towards the ink.
            int levelBytes = atlas.Width * atlas.Height;
            int inked = 0;
            for (int k = 0; k < levelBytes; k++) if (px[k] > 0) inked++;
            // A blank atlas would pass the size checks above; more than one pixel in fifty must
            // carry coverage.
            Assert.True(inked > levelBytes / 50, $"only {inked} inked pixels");

            // The length spans all mip levels: a 4x2 atlas would give 8 + 2 + 1 = 11 bytes, and 22
            // once widened.
            int chain = MipChain.Bytes(atlas.Width, atlas.Height, 1);
            // The coverage is copied out first because widening replaces the image's contents,
            // leaving nothing to compare with.
            var copy = new byte[chain];
            new ReadOnlySpan<byte>(px, chain).CopyTo(copy);
            // Passed by reference, as the format changes with the pixels; Data is read again
            // afterwards rather than reusing px.
            TextDrawer.WidenToGrayAlpha(ref atlas);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            var wide = (byte*)atlas.Data;
            // Both bytes of a widened pixel must equal its coverage, on every level and not just
            // the first.
            for (int k = 0; k < chain; k++)
                if (wide[2 * k] != copy[k] || wide[2 * k + 1] != copy[k]) Assert.Fail($"byte {k}: {wide[2 * k]},{wide[2 * k + 1]} for coverage {copy[k]}");
        }
        finally
        {
            // Unloads the local image, which widening updated, and not font.Atlas, which still
            // holds the values from before it.
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(font.Glyphs, font.Count);
            Raylib.MemFree(font.Recs);
        }
    }
}
