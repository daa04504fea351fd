using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Texture swizzles, which Raylib does not expose: a one-channel texture read as (r, r, r, r), so a coverage-only
/// atlas draws as premultiplied white. Only on a GL that has them (3.3 and later), found in the system's GL
/// library; <see cref="Available"/> says whether the caller may rely on it.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, Red = 0x1903, NoError = 0;

    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    private static delegate* unmanaged<int> _getError;
    private static bool? _available;

    /// <summary>Whether swizzles can be set on this window's GL (asked once the window is open).</summary>
    public static bool Available => _available ??= Find();

    private static bool Find()
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
        if (Export("glBindTexture") is not { } bind || Export("glTexParameteriv") is not { } param || Export("glGetError") is not { } error) return false;
        _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        _texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
        _getError = (delegate* unmanaged<int>)error;
        return true;
    }

    /// <summary>A GL 1.1 entry point (which Raylib does not expose) from the system's GL library; null when there is none.</summary>
    internal static nint? Export(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var address)) return address;
        return null;
    }

    /// <summary>Makes every channel of this texture read its red one; false when the GL refused.</summary>
    public static bool RedEverywhere(uint texture)
    {
        if (!Available) return false;
        // Errors left by earlier calls are cleared first, a bounded number (a lost context reports one for ever).
        for (int i = 0; i < 16 && _getError() != NoError; i++) { }
        int* mask = stackalloc int[] { Red, Red, Red, Red };
        _bindTexture(Texture2D, texture);
        _texParameteriv(Texture2D, TextureSwizzleRgba, mask);
        _bindTexture(Texture2D, 0);
        return _getError() == NoError;
    }
}
