using System.Buffers;
using System.Runtime.InteropServices;

namespace Glint.Desktop.Rendering;

/// <summary>
/// A painted picture's pixels in native memory, given back the moment they are uploaded. A piece's picture with its
/// mip levels (87 KB) is past the collector's large-object size: on the managed heap every one of them stayed there,
/// dead, until the one full collection after the start-up, and the start-up's peak was theirs. No finalizer: a span
/// may still be reading them; every picture painted is taken and uploaded, so only the process's end leaves some.
/// </summary>
public sealed unsafe class NativePixels : MemoryManager<byte>
{
    private byte* _data;
    private readonly int _length;

    private NativePixels(int length)
    {
        _length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    /// <summary>A buffer of this many bytes, not cleared.</summary>
    public static Memory<byte> Allocate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new NativePixels(length).Memory;
    }

    /// <summary>
    /// Gives back the native memory under <paramref name="pixels"/> (nothing for managed memory, or when given back
    /// already); reading them afterwards throws instead of reading freed memory.
    /// </summary>
    public static void Release(Memory<byte> pixels)
    {
        if (MemoryMarshal.TryGetMemoryManager<byte, NativePixels>(pixels, out var native)) native!.Free();
    }

    /// <summary>Whether these are native pixels that are still held.</summary>
    public static bool IsHeld(Memory<byte> pixels) => MemoryMarshal.TryGetMemoryManager<byte, NativePixels>(pixels, out var native) && native!._data != null;

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(_data == null, this);
        return new Span<byte>(_data, _length);
    }

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(_data == null, this);
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, _length);
        return new MemoryHandle(_data + elementIndex);
    }

    // Native memory does not move.
    public override void Unpin() { }

    protected override void Dispose(bool disposing) => Free();

    private void Free()
    {
        var data = _data;
        _data = null;
        if (data != null) NativeMemory.Free(data);
    }
}
