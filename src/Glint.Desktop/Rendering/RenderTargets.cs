/*
 * Builds a framebuffer with a single RGBA colour texture attached and hands it to the caller to
 * release, as PanelPictures does through Raylib.UnloadRenderTexture.
 */
using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>Render textures for pictures made once: colour only (a 2D picture needs no depth), point-filtered, drawn at whole pixels.</summary>
internal static unsafe class RenderTargets
{
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        // When GlTextures.Load gives null, rlgl makes the texture but returns only an id, so the
        // size and format are filled in here; PanelPictures reads Width and Height for its quad.
        target.Texture = GlTextures.Load(null, width, height, 1, PixelFormat.UncompressedR8G8B8A8) ?? new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        // Unbinds the new target, so later drawing does not land in it.
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }
}
