using System.Runtime.InteropServices;
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The colour of a shape at a pixel: position and the signed distance to the shape's edge.</summary>
internal delegate Color Paint(float x, float y, float d);

internal enum Blend { Over, Add, Erase }

/// <summary>
/// A float RGBA canvas (premultiplied inside) that fills signed-distance shapes with an
/// anti-aliased edge about one pixel wide, or a wider soft edge for shadows and glows.
/// The pixels live outside the managed heap and are freed by <see cref="Dispose"/>: a painter at start-up goes
/// through a hundred of these in a second, and as garbage they kept the collector's heap large long after.
/// </summary>
internal sealed unsafe class Canvas : IDisposable
{
    private const int Block = 8;
    private float* _px; // premultiplied r, g, b, a

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _px = (float*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4, sizeof(float));
    }

    ~Canvas() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        NativeMemory.Free(_px);
        _px = null;
    }

    public int Width { get; }
    public int Height { get; }
    public float Cx => Width / 2f;
    public float Cy => Height / 2f;

    public void Fill(Sdf shape, Color colour, float soft = 0f, Blend blend = Blend.Over) =>
        Fill(shape, (_, _, _) => colour, soft, blend);

    /// <summary>Fill <paramref name="shape"/>; <paramref name="soft"/> &gt; 0 blurs the edge over ±soft pixels.</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 0f, Blend blend = Blend.Over)
    {
        float reach = soft > 0 ? soft : 1f;
        // Distances change by at most one pixel per pixel, so a block whose centre is far enough
        // outside the shape cannot touch it (with a margin for the approximate shapes).
        float skip = reach + (Block * 0.71f * 1.5f) + 1f;
        for (int by = 0; by < Height; by += Block)
            for (int bx = 0; bx < Width; bx += Block)
            {
                int ex = Math.Min(bx + Block, Width), ey = Math.Min(by + Block, Height);
                if (shape((bx + ex) / 2f, (by + ey) / 2f) > skip) continue;
                for (int py = by; py < ey; py++)
                {
                    float y = py + 0.5f;
                    for (int px = bx; px < ex; px++)
                    {
                        float x = px + 0.5f;
                        float d = shape(x, y);
                        if (d >= reach) continue;
                        float cover = soft > 0 ? 1f - SmoothStep(-soft, soft, d) : Math.Clamp(0.5f - d, 0f, 1f);
                        if (cover <= 0f) continue;
                        Put(((py * Width) + px) * 4, paint(x, y, d), cover, blend);
                    }
                }
            }
    }

    /// <summary>A blurred, offset copy of the shape as a drop shadow.</summary>
    public void Shadow(Sdf shape, float dx, float dy, float blur, float opacity, Color? tint = null) =>
        Fill(shape.Move(dx, dy), (tint ?? Palette.ShadowInk).WithAlpha(opacity), blur);

    /// <summary>Composite another canvas with its top-left at (ox, oy).</summary>
    public void Draw(Canvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= Width) continue;
                int s = ((y * src.Width) + x) * 4, t = ((ty * Width) + tx) * 4;
                float a = src._px[s + 3] * opacity;
                if (a <= 0) continue;
                float k = 1f - a;
                for (int c = 0; c < 3; c++) _px[t + c] = (src._px[s + c] * opacity) + (_px[t + c] * k);
                _px[t + 3] = a + (_px[t + 3] * k);
            }
        }
    }

    public PixelImage ToImage()
    {
        var bytes = new byte[Width * Height * 4];
        WriteTo(bytes);
        return new PixelImage(Width, Height, bytes);
    }

    /// <summary>The picture as straight RGBA, row 0 at the top, into <paramref name="bytes"/> (cleared or not: every byte is written).</summary>
    public void WriteTo(Span<byte> bytes)
    {
        if (bytes.Length < Width * Height * 4) throw new ArgumentException($"{bytes.Length} bytes do not hold {Width} x {Height} RGBA pixels", nameof(bytes));
        for (int i = 0; i < Width * Height * 4; i += 4)
        {
            float a = Math.Clamp(_px[i + 3], 0f, 1f);
            if (a <= 1f / 512f)
            {
                bytes.Slice(i, 4).Clear();
                continue;
            }
            for (int c = 0; c < 3; c++) bytes[i + c] = ToByte(_px[i + c] / a);
            bytes[i + 3] = ToByte(a);
        }
    }

    public static Canvas FromImage(PixelImage img)
    {
        var cv = new Canvas(img.Width, img.Height);
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            float a = img.Rgba[i + 3] / 255f;
            for (int c = 0; c < 3; c++) cv._px[i + c] = img.Rgba[i + c] / 255f * a;
            cv._px[i + 3] = a;
        }
        return cv;
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private void Put(int i, Color c, float cover, Blend blend)
    {
        float a = Math.Clamp(c.A, 0f, 1f) * cover;
        if (a <= 0f) return;
        switch (blend)
        {
            case Blend.Over:
                float k = 1f - a;
                _px[i] = (c.R * a) + (_px[i] * k);
                _px[i + 1] = (c.G * a) + (_px[i + 1] * k);
                _px[i + 2] = (c.B * a) + (_px[i + 2] * k);
                _px[i + 3] = a + (_px[i + 3] * k);
                break;
            case Blend.Add:
                _px[i] += c.R * a;
                _px[i + 1] += c.G * a;
                _px[i + 2] += c.B * a;
                _px[i + 3] = MathF.Min(1f, _px[i + 3] + a);
                for (int j = 0; j < 3; j++) _px[i + j] = MathF.Min(_px[i + j], _px[i + 3]);
                break;
            case Blend.Erase:
                for (int j = 0; j < 4; j++) _px[i + j] *= 1f - a;
                break;
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
