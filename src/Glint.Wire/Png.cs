using System.IO.Compression;

namespace Glint.Platform;

/// <summary>The one PNG encoder: 8-bit RGBA rows, unfiltered, zlib-compressed; with its CRC-32.</summary>
public static class Png
{
    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (four bytes a pixel, rows top first) as a PNG.</summary>
    public static void Write(int width, int height, byte[] rgba, Stream output)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentNullException.ThrowIfNull(output);
        if (width < 0 || height < 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not hold {width} x {height} RGBA pixels", nameof(rgba));
        using var rows = new RowWriter(width, height, output);
        int stride = width * 4;
        for (int y = 0; y < height; y++) rows.WriteRow(rgba.AsSpan(y * stride, stride));
        rows.Finish();
    }

    /// <summary>
    /// A PNG written a row at a time, top first, so that a large picture (a screenshot of the window) never needs
    /// all its pixels, nor all its compressed bytes, in memory at once: the compressed data goes out in chunks.
    /// </summary>
    public sealed class RowWriter : IDisposable
    {
        private readonly Chunks _data;
        private readonly ZLibStream _z;
        private readonly int _width, _height;
        private int _rows;
        private bool _finished;

        public RowWriter(int width, int height, Stream output)
        {
            ArgumentNullException.ThrowIfNull(output);
            if (width < 0 || height < 0) throw new ArgumentException($"a picture cannot be {width} x {height} pixels", nameof(width));
            _width = width;
            _height = height;
            output.Write(Signature);
            var header = new byte[13];
            WriteBigEndian(header, 0, (uint)width);
            WriteBigEndian(header, 4, (uint)height);
            header[8] = 8;  // bits per channel
            header[9] = 6;  // colour type: RGBA
            // compression, filter and interlace methods all 0
            WriteChunk(output, "IHDR", header);
            _data = new Chunks(output);
            _z = new ZLibStream(_data, CompressionLevel.Optimal, leaveOpen: true);
        }

        /// <summary>The next row: four bytes a pixel, the picture's width of them.</summary>
        public void WriteRow(ReadOnlySpan<byte> rgba)
        {
            if (rgba.Length != _width * 4) throw new ArgumentException($"a row of {_width} pixels takes {_width * 4} bytes, not {rgba.Length}", nameof(rgba));
            if (_rows == _height) throw new InvalidOperationException($"the picture has only {_height} rows");
            _z.WriteByte(0); // filter: none
            _z.Write(rgba);
            _rows++;
        }

        /// <summary>Ends the picture once every row is in.</summary>
        public void Finish()
        {
            if (_rows != _height) throw new InvalidOperationException($"{_rows} of the picture's {_height} rows were written");
            if (_finished) return;
            _finished = true;
            _z.Dispose();
            _data.End();
        }

        public void Dispose() => _z.Dispose();
    }

    // The compressed rows, sent on as IDAT chunks of at most ChunkBytes; the last one and IEND at the end.
    private sealed class Chunks(Stream output) : Stream
    {
        private const int ChunkBytes = 256 * 1024;
        private readonly byte[] _buffer = new byte[ChunkBytes];
        private int _used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, ChunkBytes - _used);
                data[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                data = data[n..];
                if (_used == ChunkBytes) Send();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public void End()
        {
            if (_used > 0) Send();
            WriteChunk(output, "IEND", []);
        }

        private void Send()
        {
            WriteChunk(output, "IDAT", _buffer.AsSpan(0, _used));
            _used = 0;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        Write(width, height, rgba, ms);
        return ms.ToArray();
    }

    /// <summary>The standard PNG / zlib CRC-32 of <paramref name="data"/>, continuing from <paramref name="crc"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        var crc = new byte[4];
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
