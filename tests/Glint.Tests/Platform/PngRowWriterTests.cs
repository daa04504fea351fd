/*
 * Encodes pictures through Png.RowWriter into memory and checks the bytes from two sides: by
 * walking the chunks and inflating their joined data, and by handing the whole file to the desktop
 * picture decoder. The chunk walk does its own parsing and borrows only the signature and the
 * checksum from Png. The other tests pin the refusals: a row of the wrong size, a row too many,
 * and finishing too early.
 */
using System.IO.Compression;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>
/// Pictures written a row at a time (the window's screenshots) are whole PNGs: their compressed rows may span
/// several chunks, each with its own checksum, and a PNG reader gets back every pixel.
/// </summary>
public sealed class PngRowWriterTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 5, 1)]
    // Noise does not compress: about 1.1 MiB of rows go out in several chunks.
    [InlineData(720, 400, 5)]
    public void Rows_written_one_at_a_time_read_back_as_the_pixels(int width, int height, int leastChunks)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, so each case encodes the same noise on every run.
        new Random(width * 31 + height).NextBytes(rgba);
        using var file = new MemoryStream();
        using (var png = new Png.RowWriter(width, height, file))
        {
            for (int y = 0; y < height; y++) png.WriteRow(rgba.AsSpan(y * width * 4, width * 4));
            png.Finish();
        }
        byte[] bytes = file.ToArray();

        var chunks = Chunks(bytes);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        var data = chunks.Skip(1).SkipLast(1).ToList();
        Assert.All(data, c => Assert.Equal("IDAT", c.Type));
        Assert.True(data.Count >= leastChunks, $"{data.Count} IDAT chunks");
        // The IDAT chunks are one zlib stream cut into pieces, so their data is joined before
        // inflating.
        using var inflate = new ZLibStream(new MemoryStream(data.SelectMany(c => c.Data).ToArray()), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        int stride = width * 4;
        byte[] rows = raw.ToArray();
        // Each row starts with a filter byte: 37 x 5 gives 5 * (148 + 1) = 745 bytes. Comparing
        // from offset 1 with the pixels relies on rows being stored unfiltered.
        Assert.Equal(height * (stride + 1), rows.Length);
        for (int y = 0; y < height; y++)
            Assert.True(rows.AsSpan(y * (stride + 1) + 1, stride).SequenceEqual(rgba.AsSpan(y * stride, stride)), $"row {y} differs");

        // A PNG reader of its own (the one that loads downloaded pictures) agrees.
        var decoded = Glint.Desktop.PictureDecoder.Decode(bytes);
        Assert.NotNull(decoded);
        Assert.Equal((width, height), (decoded.Value.w, decoded.Value.h));
        Assert.Equal(rgba, decoded.Value.rgba);
    }

    [Theory]
    [InlineData(4, 3, 3, 2, "takes 16 bytes, not 12")]
    [InlineData(4, 2, 4, 3, "only 2 rows")]
    public void A_row_of_the_wrong_width_or_one_too_many_is_refused(int width, int height, int rowPixels, int rows, string message)
    {
        using var png = new Png.RowWriter(width, height, new MemoryStream());
        var row = new byte[rowPixels * 4];
        // The loop ends at the first throw; in the second case that must be the third row.
        var error = Record.Exception(() => { for (int i = 0; i < rows; i++) png.WriteRow(row); });
        Assert.NotNull(error);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_picture_short_of_rows_is_not_finished()
    {
        var file = new MemoryStream();
        // The writer is still disposed after the refused Finish, so a Dispose that threw would
        // fail the test too.
        using var png = new Png.RowWriter(3, 3, file);
        png.WriteRow(new byte[12]);
        var error = Assert.Throws<InvalidOperationException>(png.Finish);
        Assert.Contains("1 of the picture's 3 rows", error.Message);
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(Png.Signature));
        var chunks = new List<(string, byte[])>();
        // A chunk is length, type, data and checksum, 12 bytes around the data; the checksum
        // covers type and data but not the length.
        for (int at = 8; at < png.Length;)
        {
            int length = (int)BigEndian(png, at);
            Assert.Equal(Png.Crc32(png.AsSpan(at + 4, 4 + length)), BigEndian(png, at + 8 + length));
            chunks.Add((System.Text.Encoding.ASCII.GetString(png, at + 4, 4), png[(at + 8)..(at + 8 + length)]));
            at += 12 + length;
        }
        return chunks;
    }

    /// <summary>
    /// The casts to uint keep a top byte of 0x80 or more from turning the value negative.
    /// </summary>
    private static uint BigEndian(byte[] b, int at) => ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
}
