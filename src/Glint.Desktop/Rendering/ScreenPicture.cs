using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>
/// What has been drawn this frame, read back a band of rows at a time and written as a PNG as it is read. Raylib's
/// own screenshot holds the whole frame twice (read, then flipped) and its encoder a filtered and a compressed copy
/// more, about 12 MiB at 720 x 1280 on top of everything else the game holds; this holds one band.
/// </summary>
internal static unsafe class ScreenPicture
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401;
    private const int BandRows = 32;

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private static bool? _available;

    private static bool Available => _available ??= Find();

    private static bool Find()
    {
        if (GlSwizzle.Export("glReadPixels") is not { } read) return false;
        _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read;
        return true;
    }

    /// <summary>Writes the frame drawn so far (before the buffers swap) to <paramref name="file"/>; false when it could not.</summary>
    public static bool Save(string file)
    {
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return false;
        var folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (!Available) return SaveThroughRaylib(file);
        using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024);
        using var png = new Png.RowWriter(width, height, output);
        int stride = width * 4;
        var band = new byte[stride * BandRows];
        // GL's rows start at the bottom; the picture's at the top.
        for (int top = 0; top < height; top += BandRows)
        {
            int rows = Math.Min(BandRows, height - top);
            fixed (byte* pixels = band) _readPixels(0, height - top - rows, width, rows, Rgba, UnsignedByte, pixels);
            for (int r = rows - 1; r >= 0; r--)
            {
                var row = band.AsSpan(r * stride, stride);
                // The window's alpha says nothing about the picture: it is opaque, as the player sees it.
                for (int i = 3; i < stride; i += 4) row[i] = 255;
                png.WriteRow(row);
            }
        }
        png.Finish();
        return true;
    }

    private static bool SaveThroughRaylib(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, file); }
        finally { Raylib.UnloadImage(image); }
    }
}
