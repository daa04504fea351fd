/*
 * Turns pixels into a complete PNG byte stream. Write emits the signature, then the header, pixel
 * and end chunks in the order the format demands, and WriteChunk frames each with its length and
 * checksum. Encode runs the same path into memory. The checksum table is built once and then only
 * read.
 */
using System.IO.Compression;
using System.Text;

namespace Glint.Game.Art;

/// <summary>Writes a <see cref="PixelImage"/> as an 8-bit RGBA PNG.</summary>
public static class PngWriter
{
    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static readonly uint[] _crcTable = BuildCrcTable();

    public static void Write(PixelImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        // compression, filter and interlace methods all 0
        WriteChunk(output, "IHDR", header);

        // The pixels are compressed into memory first because a chunk's length goes out before its
        // data.
        using (var raw = new MemoryStream())
        {
            // This inner block must close before ToArray, as disposing the stream flushes the last
            // data and the zlib trailer.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                for (int y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(image.Rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
    }

    public static byte[] Encode(PixelImage image)
    {
        using var ms = new MemoryStream();
        Write(image, ms);
        return ms.ToArray();
    }

    /// <summary>The standard PNG / zlib CRC-32 of <paramref name="data"/>, continuing from <paramref name="crc"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoing the final inversion of the previous call lets a checksum continue across
        // buffers; with crc 0 it sets the usual all-ones start.
        crc = ~crc;
        foreach (byte b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        output.Write(head);
        output.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, so it starts over head
        // bytes 4 to 7 and continues through data.
        WriteBigEndian(crc, 0, Crc32(data, Crc32(head.AsSpan(4, 4))));
        output.Write(crc);
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
