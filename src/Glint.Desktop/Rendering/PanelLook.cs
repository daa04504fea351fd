using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Everything that shapes a panel drawn as shapes, in window pixels: its size, where it falls within a pixel
/// (<see cref="Fx"/>, <see cref="Fy"/>), corners, shadow, gradient, gloss and outline, with the colours as they
/// are drawn (hover, press and fade already applied). Drawing reads nothing else, so two panels with equal looks
/// give the same pixels at any whole-pixel place, which is what lets one picture stand for both.
/// Colours are packed so that comparing looks allocates nothing.
/// </summary>
internal readonly record struct PanelLook(
    float Fx, float Fy, float W, float H, float Radius,
    float Shadow, uint ShadowColor, uint Top, uint Bottom,
    bool Gloss, uint GlossTop, uint GlossBottom,
    float OutlineWidth, uint OutlineColor)
{
    /// <summary>The look of a panel whose top-left corner is at (x, y); the whole-pixel part of the place is left out.</summary>
    public static PanelLook Of(float x, float y, float w, float h, float radius, float shadow, RColor shadowColor,
        RColor top, RColor bottom, RColor? glossTop, RColor glossBottom, float outlineWidth, RColor outlineColor) =>
        new(x - MathF.Floor(x), y - MathF.Floor(y), w, h, radius,
            shadow, Pack(shadowColor), Pack(top), Pack(bottom),
            glossTop != null, glossTop is { } g ? Pack(g) : 0, glossTop != null ? Pack(glossBottom) : 0,
            outlineWidth, outlineWidth > 0 ? Pack(outlineColor) : 0);

    /// <summary>Whole pixels around the panel that its shadow and soft edges may reach.</summary>
    public int Margin => (int)MathF.Ceiling(Shadow * 1.35f) + 2;

    /// <summary>Size of the picture that holds the panel with its margin.</summary>
    public int PictureWidth => (int)MathF.Ceiling(Fx + W) + 2 * Margin;
    public int PictureHeight => (int)MathF.Ceiling(Fy + H) + 2 * Margin;

    /// <summary>Draws the panel with the whole-pixel part of its place at (<paramref name="ox"/>, <paramref name="oy"/>), premultiplied blend.</summary>
    public void Draw(float ox, float oy)
    {
        float x = ox + Fx, y = oy + Fy;
        if (Shadow > 0) Shapes.Shadow(x, y + Shadow * 0.35f, W, H, Radius, Shadow, Unpack(ShadowColor));
        Shapes.Fill(x, y, W, H, Radius, Unpack(Top), Unpack(Bottom));
        // The lighter top edge of a pill button: a soft gloss fading down from its upper rim.
        if (Gloss)
        {
            float inset = MathF.Min(Radius, H / 2f) * 0.55f, gh = H * 0.42f;
            Shapes.Fill(x + inset, y + H * 0.07f, W - 2 * inset, gh, MathF.Min(Radius, gh / 2f), Unpack(GlossTop), Unpack(GlossBottom));
        }
        if (OutlineWidth > 0) Shapes.Outline(x, y, W, H, Radius, OutlineWidth, Unpack(OutlineColor));
    }

    private static uint Pack(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
    private static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}

/// <summary>
/// Panels kept as pictures: each look is drawn once into a render texture and then drawn as one textured quad at
/// whole pixels, which gives the pixels drawing its shapes would, at a small part of the cost.
/// </summary>
internal sealed class PanelPictures : IDisposable
{
    private readonly PictureCache<PanelLook, RenderTexture2D> _cache;

    public PanelPictures()
    {
        // One a frame: a window opening with its panels makes them over its first frames instead of all in one.
        _cache = new PictureCache<PanelLook, RenderTexture2D>(Make, Raylib.UnloadRenderTexture, k => k.PictureWidth * k.PictureHeight) { MakePerFrame = 1 };
    }

    public int Count => _cache.Count;
    public int Pixels => _cache.Pixels;
    public int Made => _cache.Made;

    public void NextFrame() => _cache.NextFrame();

    /// <summary>Makes the pictures the last frame asked for; before anything of this frame is drawn.</summary>
    public void MakeWaiting() => _cache.MakeWaiting();

    /// <summary>Draws the panel from its picture when it has one; false: the caller draws its shapes.</summary>
    public bool TryDraw(in PanelLook look, float x, float y)
    {
        if (!_cache.TryGet(look, default, out var picture)) return false;
        int m = look.Margin;
        float ox = MathF.Floor(x) - m, oy = MathF.Floor(y) - m;
        int w = picture.Texture.Width, h = picture.Texture.Height;
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(ox, oy, w, h), System.Numerics.Vector2.Zero, 0f, RColor.White);
        DrawLog.Quad(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(ox, oy, w, h), System.Numerics.Vector2.Zero, 0f, RColor.White);
        return true;
    }

    private static RenderTexture2D Make(PanelLook look, System.Numerics.Vector2 at)
    {
        int w = look.PictureWidth, h = look.PictureHeight;
        // What is queued for the window goes out first.
        Rlgl.DrawRenderBatchActive();
        var target = RenderTargets.Load(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(default);  // transparent
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        look.Draw(look.Margin, look.Margin);
        Raylib.EndTextureMode();
        return target;
    }

    public void Dispose() => _cache.Clear();
}
