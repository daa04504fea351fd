/*
 * Wraps a byte array whose length is checked once, then maps pixel positions to offsets in it.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>A painted picture: straight (not premultiplied) RGBA, 4 bytes a pixel, row 0 at the top.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        // Kept, not copied: the caller's later writes show in the image.
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// With Width 3, pixel (1, 1) starts at byte 16, so its alpha is byte 19.
    /// </summary>
    public byte AlphaAt(int x, int y) => Rgba[((y * Width) + x) * 4 + 3];

    public Color PixelAt(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
