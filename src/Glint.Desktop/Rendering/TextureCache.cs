using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>
/// One texture per sprite name, painted on first use, mipmapped and filtered trilinearly. Pixels are
/// premultiplied by alpha before upload, so filtering and mip levels never darken the edges; draw
/// these textures with <see cref="BlendMode.AlphaPremultiply"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Func<Sprite, (int w, int h, byte[] rgba)?> _painter;

    /// <param name="painter">Paints a sprite's picture (straight RGBA, row 0 at the top), or null when it cannot.</param>
    public TextureCache(Func<Sprite, (int w, int h, byte[] rgba)?>? painter = null) =>
        _painter = painter ?? PaintPlaceholder;

    public int Count => _textures.Count;

    /// <summary>Pictures painted ahead of time; a sprite found there is only uploaded.</summary>
    public SpritePrepainter? Prepainter { get; set; }

    // Painted pictures too large to upload in passing (a background's mipmaps take a frame of their own on a
    // software rasteriser): they wait here, premultiplied, for the frame that first shows them.
    private readonly Dictionary<string, (int w, int h, Memory<byte> rgba)> _deferred = new();

    /// <summary>The picture to show for a sprite (the player's chosen look of it); null shows every sprite as it is.</summary>
    public Func<Sprite, Sprite>? Resolve { get; set; }

    /// <summary>What to show meanwhile while the resolved picture is still with the prepainter: the look before the change.</summary>
    public Func<Sprite, Sprite>? Meanwhile { get; set; }

    public bool Contains(string name) => _textures.ContainsKey(name);


    public Texture2D Get(Sprite sprite)
    {
        return Resolve == null ? GetPainted(sprite) : GetInLook(sprite, Resolve(sprite));
    }

    // A change of look shows the old picture for the few frames until the prepainter has the new one, instead of
    // painting every new picture in the frame that first wants it.
    private Texture2D GetInLook(Sprite sprite, Sprite wanted)
    {
        if (_textures.TryGetValue(wanted.Name, out var tex)) return tex;
        if (Meanwhile != null && Prepainter != null && Prepainter.IsWaiting(wanted.Name))
        {
            var before = Meanwhile(sprite);
            if (!ReferenceEquals(before, wanted) && _textures.TryGetValue(before.Name, out tex)) return tex;
        }
        return GetPainted(wanted);
    }

    private Texture2D GetPainted(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Name, out var tex)) return tex;
        // Shown after all while its screen was away: it is back, and stays.
        _parked.Remove(sprite.Name);
        _sprites[sprite.Name] = sprite;
        if (_deferred.Remove(sprite.Name, out var waiting) || (Prepainter != null && Prepainter.TryTake(sprite.Name, out waiting)))
        {
            if (Fits(waiting))
            {
                tex = UploadPremultiplied(waiting.w, waiting.h, waiting.rgba);
                Keep(sprite.Name, tex);
                return tex;
            }
            NativePixels.Release(waiting.rgba);
        }
        (int w, int h, byte[] rgba)? picture;
        try { picture = _painter(sprite); }
        catch (Exception ex)
        {
            Log.Error($"painting sprite '{sprite.Name}' failed: {ex.Message}");
            picture = null;
        }
        if (picture is not { } p || !Fits(p)) p = PaintPlaceholder(sprite)!.Value;
        tex = UploadPremultiplied(p.w, p.h, MipChain.PremultipliedNative(p.rgba, p.w, p.h));
        Keep(sprite.Name, tex);
        return tex;
    }

    /// <summary>
    /// Uploads pictures the prepainter has finished (their pixels premultiplied already), up to about this many
    /// pixels a frame and at least one; a picture larger than that waits for the frame that needs it. Returns how many.
    /// </summary>
    public int UploadPainted(int maxPixels)
    {
        int n = 0, pixels = 0;
        while ((n == 0 || pixels < maxPixels) && Prepainter != null && Prepainter.TryTakeFinished(out var sprite, out var p))
        {
            string name = sprite!.Name;
            if (_textures.ContainsKey(name) || !Fits(p))
            {
                NativePixels.Release(p.rgba);
                continue;
            }
            if (_away != null && _away(sprite))
            {
                NativePixels.Release(p.rgba);
                _parked[name] = sprite;
                continue;
            }
            _sprites[name] = sprite;
            if (p.w * p.h > maxPixels) { _deferred[name] = p; continue; }
            Keep(name, UploadPremultiplied(p.w, p.h, p.rgba));
            pixels += p.w * p.h;
            n++;
        }
        return n;
    }

    /// <summary>What the kept textures take in video memory (all their mip levels), in bytes.</summary>
    public long Bytes { get; private set; }

    private void Keep(string name, Texture2D tex)
    {
        _textures[name] = tex;
        Bytes += BytesOf(tex);
    }

    private static long BytesOf(Texture2D tex) => tex.Mipmaps > 1 ? MipChain.Bytes(tex.Width, tex.Height, 4) : (long)tex.Width * tex.Height * 4;

    // The sprite of each texture kept or picture waiting, and the pictures given back while their screen is away.
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _parked = new(StringComparer.Ordinal);
    private Func<Sprite, bool>? _away;

    /// <summary>
    /// Gives back the textures of the sprites <paramref name="away"/> picks (those of a screen not shown now, which no
    /// other screen shows) and drops their pictures as the painters finish them, until <see cref="Unpark"/>. One asked
    /// for meanwhile is painted again, as a picture never seen is. Returns how many were given back.
    /// </summary>
    public int Park(Func<Sprite, bool> away) => Repark(away, _ => false);

    /// <summary>Their screen is coming back: the pictures given back are queued for the painters again, ahead of the rest.</summary>
    public void Unpark() => Repark(null, _ => true);

    /// <summary>
    /// Gives back the textures of the sprites <paramref name="away"/> picks, as <see cref="Park"/> does, and queues those
    /// given back earlier that <paramref name="back"/> picks (and <paramref name="away"/> does not) for the painters
    /// again, ahead of the rest; the others stay given back. Returns how many were given back now.
    /// </summary>
    public int Repark(Func<Sprite, bool>? away, Func<Sprite, bool> back)
    {
        _away = away;
        int n = 0;
        if (away != null)
        {
            List<string>? gone = null;
            foreach (var (name, sprite) in _sprites)
            {
                if (!away(sprite)) continue;
                if (_textures.Remove(name, out var tex))
                {
                    Bytes -= BytesOf(tex);
                    Raylib.UnloadTexture(tex);
                }
                if (_deferred.Remove(name, out var waiting)) NativePixels.Release(waiting.rgba);
                _parked[name] = sprite;
                (gone ??= new()).Add(name);
                n++;
            }
            if (gone != null) foreach (var name in gone) _sprites.Remove(name);
            // Those not painted yet are not painted now.
            if (Prepainter != null)
                foreach (var sprite in Prepainter.Withdraw(away))
                {
                    _parked[sprite.Name] = sprite;
                    n++;
                }
        }
        if (_parked.Count == 0) return n;
        List<Sprite>? again = null;
        foreach (var sprite in _parked.Values)
            if ((away == null || !away(sprite)) && back(sprite)) (again ??= new()).Add(sprite);
        if (again == null) return n;
        foreach (var sprite in again) _parked.Remove(sprite.Name);
        Prepainter?.Add(again);
        return n;
    }

    private static bool Fits((int w, int h, Memory<byte> rgba) p) => p.w > 0 && p.h > 0 && p.rgba.Length >= p.w * p.h * 4;

    // A buffer that holds the whole chain is uploaded level by level as it is; a single level gets its mipmaps from
    // the GPU. The texture has its own copy then: native pixels are given back at once.
    private static Texture2D UploadPremultiplied(int w, int h, Memory<byte> pixels)
    {
        bool chain = pixels.Length >= MipChain.Bytes(w, h, 4);
        Texture2D tex;
        using (var pin = pixels.Pin())
        {
            var image = new Image { Data = pin.Pointer, Width = w, Height = h, Mipmaps = chain ? MipChain.Levels(w, h) : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = GlTextures.FromImage(image, roomForLevels: !chain);
        }
        NativePixels.Release(pixels);
        if (!chain) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Stand-in picture until the real painter is wired: a soft grey rounded tile with a lighter rim,
    /// shaped to the sprite's aspect and faintly tinted by its name so different sprites tell apart.
    /// </summary>
    public static (int w, int h, byte[] rgba)? PaintPlaceholder(Sprite sprite)
    {
        float aspect = sprite.Size.Y > 0 && sprite.Size.X > 0 ? sprite.Size.X / sprite.Size.Y : 1f;
        int w = aspect >= 1 ? 64 : Math.Max(4, (int)MathF.Round(64 * aspect));
        int h = aspect >= 1 ? Math.Max(4, (int)MathF.Round(64 / aspect)) : 64;
        uint hash = 2166136261;
        foreach (char c in sprite.Name) hash = (hash ^ c) * 16777619;
        float tr = 0.85f + 0.15f * ((hash & 0xFF) / 255f), tg = 0.85f + 0.15f * (((hash >> 8) & 0xFF) / 255f), tb = 0.85f + 0.15f * (((hash >> 16) & 0xFF) / 255f);

        var rgba = new byte[w * h * 4];
        float radius = MathF.Min(w, h) * 0.25f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Signed distance to a rounded rectangle inset by one pixel.
                float px = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - 1 - radius);
                float py = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - 1 - radius);
                float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0)) + MathF.Min(MathF.Max(px, py), 0) - radius;
                float alpha = Math.Clamp(0.5f - outside, 0, 1);
                float shade = outside > -3 ? 0.95f : 0.62f + 0.18f * (1 - y / (float)h);
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(255 * shade * tr);
                rgba[i + 1] = (byte)(255 * shade * tg);
                rgba[i + 2] = (byte)(255 * shade * tb);
                rgba[i + 3] = (byte)(255 * alpha * 0.9f);
            }
        return (w, h, rgba);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _sprites.Clear();
        _parked.Clear();
        Bytes = 0;
        foreach (var p in _deferred.Values) NativePixels.Release(p.rgba);
        _deferred.Clear();
    }
}
