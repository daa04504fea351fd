using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Metadata;
using System.Text;

namespace Glint.Desktop.Hosting;

/// <summary>
/// The namespaces and names of an assembly's top-level types, read straight from its metadata tables (the
/// TypeDef table, ECMA-335 II.22.37) without loading a type, and without the framework's metadata reader, whose
/// library alone is a megabyte in memory.
/// </summary>
internal static class TypeNames
{
    private const int TypeDefTable = 0x02;

    public static unsafe List<(string ns, string name)> TopLevel(Assembly assembly)
    {
        var list = new List<(string, string)>();
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return list;
        Read(new ReadOnlySpan<byte>(blob, length), list);
        return list;
    }

    public static void Read(ReadOnlySpan<byte> md, List<(string ns, string name)> list)
    {
        if (md.Length < 16 || BinaryPrimitives.ReadUInt32LittleEndian(md) != 0x424A5342) return;
        int versionLength = BinaryPrimitives.ReadInt32LittleEndian(md[12..]);
        int at = 16 + versionLength + 2;
        int streams = BinaryPrimitives.ReadUInt16LittleEndian(md[at..]);
        at += 2;
        ReadOnlySpan<byte> tables = default, strings = default;
        for (int i = 0; i < streams; i++)
        {
            int offset = BinaryPrimitives.ReadInt32LittleEndian(md[at..]), size = BinaryPrimitives.ReadInt32LittleEndian(md[(at + 4)..]);
            int nameEnd = md[(at + 8)..].IndexOf((byte)0);
            var name = md.Slice(at + 8, nameEnd);
            if (name.SequenceEqual("#~"u8)) tables = md.Slice(offset, size);
            else if (name.SequenceEqual("#Strings"u8)) strings = md.Slice(offset, size);
            at += 8 + (nameEnd + 4 & ~3);
        }
        if (tables.Length < 24 || strings.IsEmpty) return;
        byte heaps = tables[6];
        ulong valid = BinaryPrimitives.ReadUInt64LittleEndian(tables[8..]);
        var rows = new int[64];
        at = 24;
        for (int t = 0; t < 64; t++)
        {
            if ((valid >> t & 1) == 0) continue;
            rows[t] = BinaryPrimitives.ReadInt32LittleEndian(tables[at..]);
            at += 4;
        }
        int str = (heaps & 1) != 0 ? 4 : 2, guid = (heaps & 2) != 0 ? 4 : 2;
        // A coded index is 2 bytes while every table it may point into has fewer rows than 2^(16 - tag bits).
        int Coded(int tagBits, params int[] into) => into.Max(t => rows[t]) < 1 << (16 - tagBits) ? 2 : 4;
        int Index(int table) => rows[table] < 1 << 16 ? 2 : 4;
        int module = 2 + str + 3 * guid;
        int typeRef = Coded(2, 0x00, 0x1A, 0x23, 0x01) + 2 * str;
        int typeDef = 4 + 2 * str + Coded(2, 0x02, 0x01, 0x1B) + Index(0x04) + Index(0x06);
        at += rows[0x00] * module + rows[0x01] * typeRef;
        for (int r = 0; r < rows[TypeDefTable]; r++, at += typeDef)
        {
            var row = tables.Slice(at, typeDef);
            uint flags = BinaryPrimitives.ReadUInt32LittleEndian(row);
            // Visibility 0 and 1 are top-level; 2 to 7 are the kinds of nested type.
            if ((flags & 7) > 1) continue;
            string name = String(strings, Heap(row[4..], str)), ns = String(strings, Heap(row[(4 + str)..], str));
            if (name != "<Module>") list.Add((ns, name));
        }
    }

    private static int Heap(ReadOnlySpan<byte> at, int size) => size == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(at) : BinaryPrimitives.ReadInt32LittleEndian(at);

    private static string String(ReadOnlySpan<byte> heap, int offset)
    {
        var s = heap[offset..];
        return Encoding.UTF8.GetString(s[..s.IndexOf((byte)0)]);
    }
}
