using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Textures given all their levels' storage at once (<c>glTexStorage2D</c>), then filled level by level. Raylib's
/// loader hands GL one level at a time, and Mesa's software rasteriser, which keeps textures in main memory, held
/// 157 KB for a 128 x 128 picture with its mip levels that way (88 KB of pixels) and 91 KB this way. Only on a GL
/// that has it (4.2, or 3.3 with ARB_texture_storage, as Mesa's); elsewhere <see cref="Load"/> returns null and the
/// caller uses Raylib's loader. The texture is set up as Raylib sets up its own (repeat; nearest, or trilinear
/// with mip levels; grey formats swizzled), so every caller's own settings after it mean what they meant.
/// </summary>
internal static unsafe class GlTextures
{
    private const int Texture2DTarget = 0x0DE1, UnsignedByte = 0x1401, NoError = 0;
    private const int Red = 0x1903, Green = 0x1904, One = 1, Rg = 0x8227, Rgba = 0x1908;
    private const int R8 = 0x8229, Rg8 = 0x822B, Rgba8 = 0x8058;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803, Repeat = 0x2901;
    private const int Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703, SwizzleRgba = 0x8E46;
    private const int UnpackAlignment = 0x0CF5, MajorVersion = 0x821B, MinorVersion = 0x821C, Extensions = 0x1F03, ExtensionCount = 0x821D;

    private static delegate* unmanaged<int, uint*, void> _gen;
    private static delegate* unmanaged<int, uint*, void> _delete;
    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, int, int, void> _storage;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _subImage;
    private static delegate* unmanaged<int, int, int, void> _parameter;
    private static delegate* unmanaged<int, int, int*, void> _parameters;
    private static delegate* unmanaged<int, int, void> _pixelStore;
    private static delegate* unmanaged<int> _getError;
    private static bool? _available;

    /// <summary>Whether this window's GL gives textures their storage at once (asked once the window is open).</summary>
    public static bool Available => _available ??= Find();

    private static bool Find()
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
        nint? gen = GlSwizzle.Export("glGenTextures"), delete = GlSwizzle.Export("glDeleteTextures"), bind = GlSwizzle.Export("glBindTexture"),
            storage = GlSwizzle.Export("glTexStorage2D"), sub = GlSwizzle.Export("glTexSubImage2D"), param = GlSwizzle.Export("glTexParameteri"),
            paramv = GlSwizzle.Export("glTexParameteriv"), store = GlSwizzle.Export("glPixelStorei"), error = GlSwizzle.Export("glGetError"),
            integer = GlSwizzle.Export("glGetIntegerv"), stringi = GlSwizzle.Export("glGetStringi");
        if (gen is null || delete is null || bind is null || storage is null || sub is null || param is null || paramv is null || store is null
            || error is null || integer is null || stringi is null) return false;
        // The library exports the entry point whatever the context can do: the context is asked.
        if (!HasStorage((delegate* unmanaged<int, int*, void>)integer.Value, (delegate* unmanaged<int, uint, byte*>)stringi.Value)) return false;
        _gen = (delegate* unmanaged<int, uint*, void>)gen.Value;
        _delete = (delegate* unmanaged<int, uint*, void>)delete.Value;
        _bind = (delegate* unmanaged<int, uint, void>)bind.Value;
        _storage = (delegate* unmanaged<int, int, int, int, int, void>)storage.Value;
        _subImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub.Value;
        _parameter = (delegate* unmanaged<int, int, int, void>)param.Value;
        _parameters = (delegate* unmanaged<int, int, int*, void>)paramv.Value;
        _pixelStore = (delegate* unmanaged<int, int, void>)store.Value;
        _getError = (delegate* unmanaged<int>)error.Value;
        return true;
    }

    private static bool HasStorage(delegate* unmanaged<int, int*, void> getInteger, delegate* unmanaged<int, uint, byte*> getString)
    {
        int major = 0, minor = 0, count = 0;
        getInteger(MajorVersion, &major);
        getInteger(MinorVersion, &minor);
        if (major > 4 || (major == 4 && minor >= 2)) return true;
        getInteger(ExtensionCount, &count);
        for (uint i = 0; i < (uint)Math.Clamp(count, 0, 4096); i++)
            if (System.Runtime.InteropServices.Marshal.PtrToStringAnsi((nint)getString(Extensions, i)) == "GL_ARB_texture_storage") return true;
        return false;
    }

    /// <summary>The GL formats of a pixel format this loader takes, and its bytes a pixel; null for the others.</summary>
    internal static (int Internal, int Format, int Channels)? Formats(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => (Rgba8, Rgba, 4),
        PixelFormat.UncompressedGrayscale => (R8, Red, 1),
        PixelFormat.UncompressedGrayAlpha => (Rg8, Rg, 2),
        _ => null,
    };

    /// <summary>
    /// A texture with room for <paramref name="levels"/> levels, its first <paramref name="filled"/> (all by default)
    /// filled from <paramref name="pixels"/>, one after another as <see cref="MipChain"/> lays them out (null leaves it
    /// unfilled, for a render target); null when this GL or this format cannot be loaded this way, or GL refused it.
    /// </summary>
    public static Texture2D? Load(void* pixels, int width, int height, int levels, PixelFormat format, int filled = -1)
    {
        if (width <= 0 || height <= 0 || levels < 1 || levels > MipChain.Levels(width, height)) return null;
        filled = filled < 0 ? levels : Math.Min(filled, levels);
        if (Formats(format) is not { } gl || !Available) return null;
        // Errors left by earlier calls are cleared first, a bounded number (a lost context reports one for ever).
        for (int i = 0; i < 16 && _getError() != NoError; i++) { }
        uint id;
        _gen(1, &id);
        _bind(Texture2DTarget, id);
        _storage(Texture2DTarget, levels, gl.Internal, width, height);
        if (_getError() != NoError)
        {
            _bind(Texture2DTarget, 0);
            _delete(1, &id);
            return null;
        }
        if (pixels != null)
        {
            _pixelStore(UnpackAlignment, 1);
            for (int level = 0; level < filled; level++)
            {
                var (w, h) = MipChain.LevelSize(width, height, level);
                _subImage(Texture2DTarget, level, 0, 0, w, h, gl.Format, UnsignedByte, (byte*)pixels + MipChain.LevelOffset(width, height, level, gl.Channels));
            }
        }
        _parameter(Texture2DTarget, WrapS, Repeat);
        _parameter(Texture2DTarget, WrapT, Repeat);
        _parameter(Texture2DTarget, MagFilter, levels > 1 ? Linear : Nearest);
        _parameter(Texture2DTarget, MinFilter, levels > 1 ? LinearMipmapLinear : Nearest);
        if (format != PixelFormat.UncompressedR8G8B8A8)
        {
            int* mask = stackalloc int[] { Red, Red, Red, format == PixelFormat.UncompressedGrayAlpha ? Green : One };
            _parameters(Texture2DTarget, SwizzleRgba, mask);
        }
        _bind(Texture2DTarget, 0);
        if (_getError() != NoError)
        {
            _delete(1, &id);
            return null;
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = filled, Format = format };
    }

    /// <summary>
    /// A texture from an image (its levels one after another), through this loader where it can, else Raylib's. With
    /// <paramref name="roomForLevels"/> a single-level image gets room for the levels the GPU is to make from it.
    /// </summary>
    public static Texture2D FromImage(Image image, bool roomForLevels = false)
    {
        int filled = Math.Max(1, image.Mipmaps);
        int levels = roomForLevels && filled == 1 && image.Width > 0 && image.Height > 0 ? MipChain.Levels(image.Width, image.Height) : filled;
        return Load(image.Data, image.Width, image.Height, levels, image.Format, filled) ?? Raylib.LoadTextureFromImage(image);
    }
}
