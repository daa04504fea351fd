using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop;

/// <summary>Turns a profile picture (PNG bytes from the social network) into straight RGBA for the texture cache.</summary>
public static unsafe class PictureDecoder
{
    /// <summary>Null when the bytes are no picture; the cache then paints its placeholder.</summary>
    public static (int w, int h, byte[] rgba)? Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning("a downloaded picture cannot be read as PNG");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
        var result = (image.Width, image.Height, rgba);
        Raylib.UnloadImage(image);
        return result;
    }
}
