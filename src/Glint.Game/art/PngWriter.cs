using Glint.Platform;

namespace Glint.Game.Art;

/// <summary>Writes a <see cref="PixelImage"/> as an 8-bit RGBA PNG, through the engine layer's one encoder.</summary>
public static class PngWriter
{
    public static ReadOnlySpan<byte> Signature => Png.Signature;

    public static void Write(PixelImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        Png.Write(image.Width, image.Height, image.Rgba, output);
    }

    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Png.Encode(image.Width, image.Height, image.Rgba);
    }

    /// <summary>The standard PNG / zlib CRC-32 of <paramref name="data"/>, continuing from <paramref name="crc"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0) => Png.Crc32(data, crc);
}
