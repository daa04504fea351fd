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
    [Fact]
    public async Task The_atlas_is_coverage_only_cut_below_its_last_glyph_and_widens_back_to_grey_and_alpha() =>
        Check(await TextDrawer.Prepare());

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
            float bottom = 0;
            for (int i = 0; i < font.Count; i++)
            {
                var r = font.Recs[i];
                bottom = MathF.Max(bottom, r.Y + r.Height);
                Assert.True(r.X >= 0 && r.X + r.Width <= atlas.Width, $"glyph {i} leaves the atlas");
            }
            Assert.True(bottom <= atlas.Height, $"the last glyph ends at row {bottom}, the atlas at {atlas.Height}");

            var px = (byte*)atlas.Data;
            int levelBytes = atlas.Width * atlas.Height;
            int inked = 0;
            for (int k = 0; k < levelBytes; k++) if (px[k] > 0) inked++;
            Assert.True(inked > levelBytes / 50, $"only {inked} inked pixels");

            int chain = MipChain.Bytes(atlas.Width, atlas.Height, 1);
            var copy = new byte[chain];
            new ReadOnlySpan<byte>(px, chain).CopyTo(copy);
            TextDrawer.WidenToGrayAlpha(ref atlas);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            var wide = (byte*)atlas.Data;
            for (int k = 0; k < chain; k++)
                if (wide[2 * k] != copy[k] || wide[2 * k + 1] != copy[k]) Assert.Fail($"byte {k}: {wide[2 * k]},{wide[2 * k + 1]} for coverage {copy[k]}");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(font.Glyphs, font.Count);
            Raylib.MemFree(font.Recs);
        }
    }
}
