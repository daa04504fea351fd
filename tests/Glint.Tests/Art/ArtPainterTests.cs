/*
 * Paints art and reads the pixels back to check picture sizes, clear or filled corners, faded
 * edges, line positions and how far pieces differ from one another, then checks the PNG encoding
 * and the contact sheet. Most tests fetch pictures through Painted, whose static cache is shared
 * by the whole class, so a test must only read the image it gets. The allocation and rejection
 * tests call ArtPainter.Paint directly, because they need the painting itself to run. Pixels are
 * four bytes each, row after row, with alpha last, which is why many loops start at 3 or step by
 * 4.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using Glint.Game.Art;
using Xunit;

namespace Glint.Tests.Art;

public class ArtPainterTests
{
    /// <summary>
    /// GetOrAdd may run the painter twice if two threads ask for the same art at once, but it keeps
    /// one result and hands that to both.
    /// </summary>
    private static readonly ConcurrentDictionary<SpriteArt, PixelImage> _painted = new();

    private static PixelImage Painted(SpriteArt art) => _painted.GetOrAdd(art, ArtPainter.Paint);

    /// <summary>
    /// The rows carry kind and variant instead of the art itself, and the test rebuilds the art
    /// from them. Listing SpriteArt.All means a newly added picture is checked without a change
    /// here.
    /// </summary>
    public static TheoryData<ArtKind, int> AllArt()
    {
        var data = new TheoryData<ArtKind, int>();
        foreach (var art in SpriteArt.All) data.Add(art.Kind, art.Variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllArt))]
    public void Paints_at_its_declared_size_with_a_solid_shape_and_the_expected_corners(ArtKind kind, int variant)
    {
        var art = new SpriteArt(kind, variant);
        var img = Painted(art);
        var (w, h) = ArtPainter.PixelSize(art);

        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(w * h * 4, img.Rgba.Length);
        // These kinds cover their whole frame, so they skip the solid pixel count and get the
        // opposite corner rule: filled instead of clear.
        bool fillsFrame = kind is ArtKind.CellLight or ArtKind.CellDark or ArtKind.Background or ArtKind.MapLand;
        int solid = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] >= 200) solid++;
        // board cells are translucent on purpose; everything else has a solid body
        if (!fillsFrame) Assert.True(solid >= 20, $"{art}: only {solid} nearly opaque pixels");

        // world size keeps the picture's aspect so nothing is stretched on screen
        var world = ArtPainter.WorldSize(art);
        // The cast comes before the division, since whole-number division would turn a 128 by 256
        // picture's aspect into 0. The two ratios must agree to three decimals.
        Assert.Equal((float)w / h, world.X / world.Y, 3);

        byte[] corners = [img.AlphaAt(0, 0), img.AlphaAt(w - 1, 0), img.AlphaAt(0, h - 1), img.AlphaAt(w - 1, h - 1)];
        // The limit is as low as 60 out of 255 because board cells are translucent even where they
        // are filled. Outline2 and Outline3 match neither branch, so their corners go unchecked
        // here.
        if (fillsFrame) Assert.All(corners, a => Assert.True(a > 60, $"{art}: corner alpha {a}, should fill its frame"));
        // corner pieces of the outline run their lines out to the edges of their picture
        else if (kind is not (ArtKind.Outline2 or ArtKind.Outline3))
            Assert.All(corners, a => Assert.True(a == 0, $"{art}: corner alpha {a}, should be clear"));
    }

    // The map's scenery pieces stand side by side with gaps, and trail the map at their own speeds: each fades out
    // towards its left and right edges, so no tree, hill, peak or cloud ends in a straight vertical cut.
    public static TheoryData<int> SceneryVariants()
    {
        var data = new TheoryData<int>();
        foreach (var art in SpriteArt.All) if (art.Kind == ArtKind.MapScenery) data.Add(art.Variant);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneryVariants))]
    public void Map_scenery_fades_out_at_its_sides_instead_of_ending_in_a_cut(int variant)
    {
        var img = Painted(new SpriteArt(ArtKind.MapScenery, variant));
        // Checks the outermost four columns on both sides over the full height. In a picture 128
        // wide, i from 0 to 3 reads columns 0 to 3 and 127 down to 124.
        for (int y = 0; y < img.Height; y++)
            for (int i = 0; i < 4; i++)
            {
                Assert.True(img.AlphaAt(i, y) <= 12, $"scenery {variant}: alpha {img.AlphaAt(i, y)} at the left edge ({i}, {y})");
                Assert.True(img.AlphaAt(img.Width - 1 - i, y) <= 12, $"scenery {variant}: alpha {img.AlphaAt(img.Width - 1 - i, y)} at the right edge ({img.Width - 1 - i}, {y})");
            }
    }

    // The canvas a picture is painted on lives outside the managed heap: the painting allocates about its finished
    // picture (4 bytes a pixel), never its float canvas (16), and a canvas reused from freed memory starts clear.
    [Theory]
    [InlineData(ArtKind.Piece, 2)]
    [InlineData(ArtKind.Background, 1)]
    [InlineData(ArtKind.Beam, 0)]
    public void A_painting_allocates_only_its_picture_and_paints_the_same_after_others(ArtKind kind, int variant)
    {
        var art = new SpriteArt(kind, variant);
        var (w, h) = ArtPainter.PixelSize(art);
        // Painting once before measuring keeps one-time set-up costs out of the count. The cache
        // is bypassed, since a cached picture would allocate nothing and prove nothing.
        var first = ArtPainter.Paint(art);
        // Two other paintings run in between, so leftovers in a reused canvas would show up as a
        // difference between first and again.
        ArtPainter.Paint(new SpriteArt(ArtKind.Glow));
        ArtPainter.Paint(SpriteArt.Piece(0));

        // The counter covers the calling thread only, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = ArtPainter.Paint(art);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit is one and a half times the finished picture. For 128 by 128 that is 98,304
        // bytes: room for the 65,536 of the picture, but far below the 262,144 of a float canvas.
        Assert.True(allocated < (long)w * h * 4 * 3 / 2, $"{art}: {allocated} bytes allocated for a {w}x{h} picture");
        Assert.Equal(first.Rgba, again.Rgba);
    }

    [Theory]
    [InlineData(ArtKind.Piece, 6)]
    [InlineData(ArtKind.Burst, -1)]
    [InlineData(ArtKind.Ingredient, 0)]
    [InlineData(ArtKind.Background, 4)]
    [InlineData(ArtKind.Glow, 1)]
    public void Rejects_variants_a_kind_does_not_have(ArtKind kind, int variant)
    {
        // Both the constructor and the painting run inside the lambda, so the test passes
        // whichever of them throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtPainter.Paint(new SpriteArt(kind, variant)));
    }

    [Fact]
    public void The_six_piece_silhouettes_differ_so_the_game_reads_without_colour()
    {
        // Each mask is true where the pixel is more than about half opaque, so colour plays no
        // part. Masks are compared index by index below, which needs all pieces to have the same
        // picture size.
        var masks = Enumerable.Range(0, Palette.PieceColours)
            .Select(c => Painted(SpriteArt.Piece(c)))
            .Select(img => Enumerable.Range(0, img.Width * img.Height).Select(i => img.Rgba[(i * 4) + 3] > 128).ToArray())
            .ToArray();
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
            {
                // Counts only pixels that at least one piece covers, so the clear margin does not
                // dilute the share. Two shapes of 100 pixels that overlap in 80 give either 120
                // and differ 40, a share of 0.33.
                int either = 0, differ = 0;
                for (int i = 0; i < masks[a].Length; i++)
                {
                    if (masks[a][i] || masks[b][i]) either++;
                    if (masks[a][i] != masks[b][i]) differ++;
                }
                double share = (double)differ / either;
                Assert.True(share > 0.15, $"pieces {a} and {b} share too much of their outline (differ {share:P0})");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Striped_across_down_and_plain_pieces_look_different(int colour)
    {
        var plain = Painted(SpriteArt.Piece(colour));
        var across = Painted(new SpriteArt(ArtKind.PieceStripedH, colour));
        var down = Painted(new SpriteArt(ArtKind.PieceStripedV, colour));
        // The share is taken over the whole picture, clear margin included, so 0.08 means 8% of
        // the frame and a larger part of the piece itself.
        Assert.True(DifferentShare(across, down) > 0.08, "horizontal and vertical stripes look alike");
        Assert.True(DifferentShare(plain, across) > 0.08, "stripes barely show on the piece");
        // bands are white: the striped piece has many more near-white pixels than the plain one
        Assert.True(WhiteCount(across) > WhiteCount(plain) + 800);
    }

    [Theory]
    // Outline1: a vertical line through the middle, full height
    [InlineData(ArtKind.Outline1, 64, 0, true)]
    [InlineData(ArtKind.Outline1, 64, 127, true)]
    [InlineData(ArtKind.Outline1, 40, 64, false)]
    // Outline3 (outside corner, lower right): lines 0.575 units right of / below centre, out to the far edges
    [InlineData(ArtKind.Outline3, 125, 0, true)]
    [InlineData(ArtKind.Outline3, 0, 125, true)]
    [InlineData(ArtKind.Outline3, 127, 127, false)]
    [InlineData(ArtKind.Outline3, 100, 100, false)]
    [InlineData(ArtKind.Outline3, 30, 30, false)]
    // Outline2 (inside corner in a hole, upper left; a 1.35-unit picture): lines 0.625 units left of / above
    // the hole's centre, just inside the neighbouring cells, stopping on the far side's line
    [InlineData(ArtKind.Outline2, 5, 120, true)]
    [InlineData(ArtKind.Outline2, 120, 5, true)]
    [InlineData(ArtKind.Outline2, 30, 30, false)]
    [InlineData(ArtKind.Outline2, 64, 64, false)]
    [InlineData(ArtKind.Outline2, 64, 20, false)]
    public void Outline_pieces_keep_the_documented_geometry(ArtKind kind, int x, int y, bool lit)
    {
        byte a = Painted(new SpriteArt(kind)).AlphaAt(x, y);
        // Alpha from 40 to 199 fails either way, so the sample points must stay off the soft edge
        // of a line.
        if (lit) Assert.True(a >= 200, $"{kind} ({x},{y}) alpha {a}, expected the line");
        else Assert.True(a < 40, $"{kind} ({x},{y}) alpha {a}, expected clear");
    }

    [Fact]
    public void Png_output_has_the_signature_header_and_decodes_back_to_the_pixels()
    {
        var img = Painted(new SpriteArt(ArtKind.PiecePackage, 2));
        byte[] png = PngWriter.Encode(img);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so each step
        // moves on by 12 plus the data length. IEND has no data and moves by exactly 12.
        for (int at = 8; at < png.Length;)
        {
            int len = (int)BigEndian(png, at);
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png[(at + 8)..(at + 8 + len)];
            // The checksum covers the type and the data but not the length, hence the start at + 4
            // and the size 4 + len.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(at + 4, 4 + len)), BigEndian(png, at + 8 + len));
            chunks.Add((type, data));
            at += 12 + len;
        }
        // Demanding a single IDAT lets the code below treat chunks[1] as the complete compressed
        // stream.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal((uint)img.Width, BigEndian(ihdr, 0));
        Assert.Equal((uint)img.Height, BigEndian(ihdr, 4));
        // Eight bits a channel, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..13]);

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        byte[] rows = raw.ToArray();
        int stride = img.Width * 4;
        // Every row has one filter byte in front of its pixels. With a width of 2 the stride is 8,
        // so row 1 begins at byte 9 and its pixels at byte 10.
        Assert.Equal(img.Height * (stride + 1), rows.Length);
        for (int y = 0; y < img.Height; y++)
        {
            // Filter 0 stores the row unchanged, which is what allows the direct comparison with
            // the picture's bytes.
            Assert.Equal(0, rows[y * (stride + 1)]);
            Assert.True(rows.AsSpan((y * (stride + 1)) + 1, stride).SequenceEqual(img.Rgba.AsSpan(y * stride, stride)), $"row {y} differs");
        }
    }

    [Fact]
    public void Png_crc_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
    }

    [Fact]
    public void Contact_sheet_holds_every_picture_in_its_grid()
    {
        var sheet = ContactSheet.Build();
        // Rounds up so that a part-filled last row counts: 41 pictures in 10 columns would give
        // (41 + 9) / 10 = 5 rows.
        int rows = (SpriteArt.All.Count + ContactSheet.Columns - 1) / ContactSheet.Columns;
        Assert.Equal((ContactSheet.Columns * ContactSheet.CellSize, rows * ContactSheet.CellSize), (sheet.Width, sheet.Height));
        for (int i = 3; i < sheet.Rgba.Length; i += 4) Assert.True(sheet.Rgba[i] == 255, "the sheet has holes in its background");
    }

    /// <summary>
    /// The casts to uint keep a first byte of 128 or more from turning the value negative, which
    /// matters for checksums.
    /// </summary>
    private static uint BigEndian(byte[] b, int at) => ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];

    private static double DifferentShare(PixelImage a, PixelImage b)
    {
        int differ = 0, n = a.Width * a.Height;
        for (int i = 0; i < n * 4; i += 4)
        {
            // Adds up the red, green and blue differences and ignores alpha. White against 200
            // grey gives 165 and counts as different; against 220 grey it gives 105 and does not.
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
            if (d > 120) differ++;
        }
        return (double)differ / n;
    }

    private static int WhiteCount(PixelImage img)
    {
        int n = 0;
        // The alpha test leaves out clear pixels, whose colour bytes could be white without
        // anything being visible.
        for (int i = 0; i < img.Rgba.Length; i += 4)
            if (img.Rgba[i + 3] > 200 && img.Rgba[i] > 215 && img.Rgba[i + 1] > 215 && img.Rgba[i + 2] > 215) n++;
        return n;
    }
}
