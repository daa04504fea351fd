namespace Glint.Desktop.Rendering;

/// <summary>
/// A picture's mip levels made on the CPU, each level one after another in one buffer, halving down to one pixel.
/// A software rasteriser builds a program of its own for every new size the first time it makes mipmaps (about a
/// tenth of a second each on the frame that uploads it); uploading the levels ready-made costs a copy only, and the
/// painters' workers can make them.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1 x 1, as the GPU would make them.</summary>
    public static int Levels(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));

    /// <summary>The size of one level, halved from the picture's (at least one pixel each way).</summary>
    public static (int w, int h) LevelSize(int w, int h, int level) => (Math.Max(1, w >> level), Math.Max(1, h >> level));

    /// <summary>Where a level starts in the chain, in bytes at this many bytes a pixel.</summary>
    public static int LevelOffset(int w, int h, int level, int channels)
    {
        int offset = 0;
        for (int i = 0; i < level; i++)
        {
            var (lw, lh) = LevelSize(w, h, i);
            offset += lw * lh * channels;
        }
        return offset;
    }

    /// <summary>Bytes of the whole chain at this many bytes a pixel.</summary>
    public static int Bytes(int w, int h, int channels)
    {
        int total = 0;
        for (int i = 0, lw = w, lh = h; i < Levels(w, h); i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh * channels;
        return total;
    }

    /// <summary>
    /// Straight RGBA to a premultiplied chain in one new buffer: level 0 premultiplied, each next level the average of
    /// the 2 x 2 pixels above it (a box filter, correct on premultiplied pixels; an odd last row or column is repeated).
    /// </summary>
    public static byte[] PremultipliedRgba(byte[] straight, int w, int h)
    {
        var chain = new byte[Bytes(w, h, 4)];
        Premultiply(straight, w, h, chain);
        return chain;
    }

    /// <summary>The same chain in native memory, to be given back with <see cref="NativePixels.Release"/> once uploaded.</summary>
    public static Memory<byte> PremultipliedNative(byte[] straight, int w, int h)
    {
        var chain = NativePixels.Allocate(Bytes(w, h, 4));
        Premultiply(straight, w, h, chain.Span);
        return chain;
    }

    /// <summary>A painted picture's chain in native memory; null for a picture of no size or with too few pixels for it.</summary>
    public static (int w, int h, Memory<byte> chain)? NativeChainOf((int w, int h, byte[] rgba)? picture) =>
        picture is { } p && p.w > 0 && p.h > 0 && p.rgba.Length >= p.w * p.h * 4 ? (p.w, p.h, PremultipliedNative(p.rgba, p.w, p.h)) : null;

    /// <summary>
    /// A chain whose first level holds straight RGBA already (painted into it): level 0 premultiplied in place, the
    /// levels below made from it, the same bytes as <see cref="PremultipliedRgba"/> of those pixels.
    /// </summary>
    public static void PremultiplyInPlace(Span<byte> chain, int w, int h)
    {
        if (chain.Length < Bytes(w, h, 4)) throw new ArgumentException($"{chain.Length} bytes do not hold the chain of {w} x {h}", nameof(chain));
        Premultiply(chain, w, h, chain);
    }

    private static void Premultiply(ReadOnlySpan<byte> straight, int w, int h, Span<byte> chain)
    {
        int n = w * h * 4;
        for (int i = 0; i < n; i += 4)
        {
            int a = straight[i + 3];
            chain[i] = (byte)((straight[i] * a + 127) / 255);
            chain[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            chain[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            chain[i + 3] = (byte)a;
        }
        Fill(chain, w, h, 4);
    }

    /// <summary>Makes levels 1.. from level 0, which the buffer already holds.</summary>
    public static void Fill(Span<byte> chain, int w, int h, int channels)
    {
        int src = 0;
        for (int level = 1, sw = w, sh = h; level < Levels(w, h); level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * channels;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }
}
