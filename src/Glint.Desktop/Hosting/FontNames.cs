/*
 * Finds the family and style a font file gives itself, reading only its header, its table
 * directory and its name table. The public Read opens the file, the private one looks up the table
 * and copies it to memory, and FromNameTable picks the names from those bytes alone. Null stands
 * for a file that cannot be read, has another signature, is cut short or holds no usable family
 * name.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Glint.Desktop.Hosting;

/// <summary>A font file's family and style, from its name table (the typographic names where it has them).</summary>
public static class FontNames
{
    /// <summary>
    /// The table's length comes from the file itself, so this bounds the array made for it; a
    /// longer table is read only up to here.
    /// </summary>
    private const int MaxNameTable = 1 << 20;

    public static (string family, string style)? Read(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file);
            return Read(handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static (string family, string style)? Read(SafeFileHandle handle)
    {
        Span<byte> head = stackalloc byte[12];
        if (RandomAccess.Read(handle, head, 0) < 12) return null;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(head);
        // TrueType outlines, CFF outlines ("OTTO") or Apple's "true".
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        // Directory records are 16 bytes each and follow the 12-byte header: tag at 0, offset at
        // 8, length at 12.
        var records = new byte[tables * 16];
        if (RandomAccess.Read(handle, records, 12) < records.Length) return null;
        for (int i = 0; i < tables; i++)
        {
            var r = records.AsSpan(i * 16, 16);
            if (!r[..4].SequenceEqual("name"u8)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            int length = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(r[12..]), MaxNameTable);
            var table = new byte[length];
            if (RandomAccess.Read(handle, table, offset) < length) return null;
            return FromNameTable(table);
        }
        return null;
    }

    /// <summary>Family and style of a name table: names 16 and 17 where given, else 1 and 2; Windows English first.</summary>
    public static (string family, string style)? FromNameTable(ReadOnlySpan<byte> table)
    {
        if (table.Length < 6) return null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        int strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        // Best found so far for names 1, 2, 16, 17, with how good its platform and language are.
        var best = new string?[18];
        // Both arrays are indexed by name id, hence 18 slots; rank 0 means nothing found yet.
        var rank = new int[18];
        for (int i = 0; i < count; i++)
        {
            int at = 6 + i * 12;
            // The count may promise more records than the table holds; what was found before that
            // point still counts.
            if (at + 12 > table.Length) break;
            var rec = table.Slice(at, 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int language = BinaryPrimitives.ReadUInt16BigEndian(rec[4..]);
            int id = BinaryPrimitives.ReadUInt16BigEndian(rec[6..]);
            int length = BinaryPrimitives.ReadUInt16BigEndian(rec[8..]);
            int offset = strings + BinaryPrimitives.ReadUInt16BigEndian(rec[10..]);
            if (id is not (1 or 2 or 16 or 17) || offset + length > table.Length) continue;
            // Only a strictly better rank replaces a name, so the first of equals stays: a Windows
            // English record (4) beats a Unicode one (3), whichever comes first.
            int r = platform switch { 3 when language == 0x409 => 4, 3 => 2, 0 => 3, 1 when language == 0 => 1, _ => 0 };
            if (r == 0 || r <= rank[id]) continue;
            var bytes = table.Slice(offset, length);
            best[id] = platform == 1 ? Encoding.Latin1.GetString(bytes) : Encoding.BigEndianUnicode.GetString(bytes);
            rank[id] = r;
        }
        // Each name falls back by itself, so a family from 16 can go with a style from 2.
        string? family = best[16] ?? best[1], style = best[17] ?? best[2];
        return family == null ? null : (family.Trim(), (style ?? "Regular").Trim());
    }
}
