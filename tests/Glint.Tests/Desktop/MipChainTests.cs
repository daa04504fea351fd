using Glint.Desktop.Rendering;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>Mip levels made ahead hold the whole chain in the order the upload reads it, each level the average of the one above.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(3, 1, 2, 16)]
    [InlineData(128, 128, 8, 87380)]
    [InlineData(48, 64, 7, 16380)]
    [InlineData(360, 640, 10, 1228652)]
    public void The_chain_halves_down_to_one_pixel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h, 4));
    }

    [Fact]
    public void Each_level_averages_premultiplied_pixels_and_repeats_an_odd_edge()
    {
        // 3 x 2 straight: an opaque red, a half-transparent white and a clear pixel on top, opaque blue below
        byte[] straight =
        [
            255, 0, 0, 255,   255, 255, 255, 128,   9, 9, 9, 0,
            0, 0, 255, 255,   0, 0, 255, 255,       0, 0, 255, 255,
        ];
        var chain = MipChain.PremultipliedRgba(straight, 3, 2);
        Assert.Equal(MipChain.Bytes(3, 2, 4), chain.Length);
        // level 0 premultiplied: the white at half alpha is half bright, the clear pixel keeps no colour
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[4..8]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, chain[8..12]);
        // level 1 is 1 x 1 from the 2 x 2 at the left: red, half white, blue, blue
        int l1 = 3 * 2 * 4;
        Assert.Equal(new byte[] { (255 + 128 + 2) / 4, (128 + 2) / 4, (128 + 510 + 2) / 4, (255 + 128 + 510 + 2) / 4 }, chain[l1..(l1 + 4)]);
    }

    [Fact]
    public void A_grey_and_alpha_chain_fills_in_place()
    {
        // 2 x 2, two bytes a pixel, the level below written after it
        var chain = new byte[MipChain.Bytes(2, 2, 2)];
        byte[] top = [10, 20, 30, 40, 50, 60, 70, 80];
        top.CopyTo(chain, 0);
        MipChain.Fill(chain, 2, 2, 2);
        Assert.Equal(new byte[] { 40, 50 }, chain[8..10]);
    }

    [Theory]
    [InlineData(128, 128, 4)]
    [InlineData(360, 640, 4)]
    [InlineData(5, 3, 1)]
    [InlineData(1, 9, 2)]
    [InlineData(2048, 1008, 1)]
    public void The_levels_an_upload_reads_one_by_one_tile_the_chain(int w, int h, int channels)
    {
        // The uploader hands GL each level from its offset: the levels must follow one another with no gap and end
        // where the chain ends, halving as the chain halves.
        int levels = MipChain.Levels(w, h);
        for (int level = 0; level < levels - 1; level++)
        {
            var (lw, lh) = MipChain.LevelSize(w, h, level);
            Assert.Equal(MipChain.LevelOffset(w, h, level, channels) + lw * lh * channels, MipChain.LevelOffset(w, h, level + 1, channels));
            var (nw, nh) = MipChain.LevelSize(w, h, level + 1);
            Assert.Equal((Math.Max(1, lw / 2), Math.Max(1, lh / 2)), (nw, nh));
        }
        Assert.Equal((1, 1), MipChain.LevelSize(w, h, levels - 1));
        Assert.Equal(MipChain.Bytes(w, h, channels), MipChain.LevelOffset(w, h, levels - 1, channels) + channels);
    }

    [Fact]
    public void The_second_level_is_read_where_the_chain_wrote_it()
    {
        // 5 x 3, one byte a pixel: level 1 is 2 x 1, its first pixel the average of the top-left 2 x 2
        var chain = new byte[MipChain.Bytes(5, 3, 1)];
        for (int i = 0; i < 15; i++) chain[i] = (byte)(10 * i);
        MipChain.Fill(chain, 5, 3, 1);
        int at = MipChain.LevelOffset(5, 3, 1, 1);
        Assert.Equal((0 + 10 + 50 + 60 + 2) / 4, chain[at]);
        Assert.Equal((20 + 30 + 70 + 80 + 2) / 4, chain[at + 1]);
        // level 2 (1 x 1) from level 1's two pixels, the odd row repeated
        Assert.Equal((chain[at] + chain[at + 1] + chain[at] + chain[at + 1] + 2) / 4, chain[MipChain.LevelOffset(5, 3, 2, 1)]);
    }
}
