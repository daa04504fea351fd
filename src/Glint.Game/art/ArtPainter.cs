/*
 * Turns a SpriteArt key into pixels: one switch on its kind picks a painter, the painter returns a
 * fresh Canvas, and the canvas is exported as straight RGBA bytes. Both public paint methods take
 * the same path and differ only in who owns the output buffer. Nothing is cached here, so each
 * call paints again. A picture's size is stated twice, in ArtCatalog and in its painter's canvas,
 * and the two must change together or painting throws.
 */
using System.Numerics;

namespace Glint.Game.Art;

/// <summary>Paints every picture of the game in code (no image files): anti-aliased shapes, gradients, soft shadows.</summary>
public static class ArtPainter
{
    /// <summary>Paint <paramref name="art"/> at its pixel size; straight RGBA, row 0 at the top.</summary>
    public static PixelImage Paint(SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var (w, h) = PixelSize(art);
        // The canvas holds native memory, so `using` frees it on return and also when the size
        // check throws.
        using var cv = Draw(art);
        // The match must be exact: the map stone paints a 32x32 canvas, so a catalogue entry of
        // 32x30 would throw here.
        if (cv.Width != w || cv.Height != h)
            throw new InvalidOperationException($"{art} painted {cv.Width}x{cv.Height}, declared {w}x{h}");
        // Copies into a new managed array, so the image outlives the canvas disposed on return.
        return cv.ToImage();
    }

    /// <summary>
    /// Paints <paramref name="art"/> straight into <paramref name="rgba"/> (at least its pixel size's bytes), the same
    /// pixels as <see cref="Paint"/> without a picture of its own: the window paints into the buffer it uploads from.
    /// </summary>
    public static void PaintInto(SpriteArt art, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(art);
        var (w, h) = PixelSize(art);
        using var cv = Draw(art);
        // Checked before anything is written, so a mismatch leaves the caller's buffer untouched.
        if (cv.Width != w || cv.Height != h)
            throw new InvalidOperationException($"{art} painted {cv.Width}x{cv.Height}, declared {w}x{h}");
        // Throws if the span is shorter than w * h * 4 bytes (16384 for a 64x64 goal badge); a
        // longer one keeps its extra tail bytes as they were.
        cv.WriteTo(rgba);
    }

    public static Vector2 WorldSize(SpriteArt art) => ArtCatalog.WorldSize(art);

    public static (int w, int h) PixelSize(SpriteArt art) => ArtCatalog.PixelSize(art);

    /// <summary>
    /// The caller owns the returned canvas and must dispose it. Variant is read differently per
    /// kind: scenery packs two values, so 7 gives style 7 / 3 = 2 and layer 7 % 3 = 1 (near hills),
    /// while a progress bar is the fill only for 1. A kind without an arm compiles but throws when
    /// painted.
    /// </summary>
    private static Canvas Draw(SpriteArt art) => art.Kind switch
    {
        ArtKind.Piece => PiecePainter.Piece(art.Variant, art.Look),
        ArtKind.PieceStripedH => PiecePainter.Striped(art.Variant, horizontal: true, art.Look),
        ArtKind.PieceStripedV => PiecePainter.Striped(art.Variant, horizontal: false, art.Look),
        ArtKind.PiecePackage => PiecePainter.Package(art.Variant, art.Look),
        ArtKind.ColorBomb => SpecialPainter.ColorBomb(art.Look),
        ArtKind.Ingredient => SpecialPainter.Ingredient(art.Variant),
        ArtKind.FiveSecMarker => SpecialPainter.FiveSecMarker(),
        ArtKind.CellLight => BoardPainter.Cell(light: true, art.Look.HighContrast),
        ArtKind.CellDark => BoardPainter.Cell(light: false, art.Look.HighContrast),
        ArtKind.Tile => BoardPainter.Tile(),
        ArtKind.TileSecond => BoardPainter.TileSecond(),
        ArtKind.Cage => BoardPainter.Cage(),
        ArtKind.SolidBlock => BoardPainter.SolidBlock(),
        ArtKind.Undestroyable => BoardPainter.Undestroyable(),
        ArtKind.Thriving => BoardPainter.Thriving(),
        ArtKind.Outline1 => OutlinePainter.Outline1(),
        ArtKind.Outline2 => OutlinePainter.Outline2(),
        ArtKind.Outline3 => OutlinePainter.Outline3(),
        ArtKind.ExitArrow => OutlinePainter.ExitArrow(),
        ArtKind.Selection => OutlinePainter.Selection(),
        ArtKind.Burst => EffectPainter.Burst(art.Variant, art.Look),
        ArtKind.Beam => EffectPainter.Beam(),
        ArtKind.Firework => EffectPainter.Firework(),
        ArtKind.ReplaceFlash => EffectPainter.ReplaceFlash(),
        ArtKind.Glow => EffectPainter.Glow(),
        ArtKind.Sparkle => EffectPainter.Sparkle(),
        ArtKind.Panel => UiPainter.Panel(),
        ArtKind.PillButton => UiPainter.PillButton(pressed: false),
        ArtKind.PillButtonPressed => UiPainter.PillButton(pressed: true),
        ArtKind.StarFilled => UiPainter.Star(filled: true),
        ArtKind.StarEmpty => UiPainter.Star(filled: false),
        ArtKind.Gem => UiPainter.Gem(),
        ArtKind.Heart => UiPainter.Heart(),
        ArtKind.IconPause or ArtKind.IconPlay or ArtKind.IconRetry or ArtKind.IconClock or ArtKind.IconMoves or ArtKind.IconLock
            or ArtKind.IconSwap => UiPainter.Icon(art.Kind),
        ArtKind.ProgressBar => UiPainter.ProgressBar(fill: art.Variant == 1),
        ArtKind.Background => BackgroundPainter.Background(art.Variant),
        ArtKind.PrizeWheel => WheelPainter.Wheel(),
        ArtKind.WheelPointer => WheelPainter.Pointer(),
        ArtKind.Ticket => WheelPainter.Ticket(),
        ArtKind.MapLand => MapPainter.Land(art.Variant),
        ArtKind.MapBlend => MapPainter.Blend(art.Variant),
        ArtKind.MapScenery => MapPainter.Scenery(art.Variant),
        ArtKind.MapStone => MapPainter.Stone(),
        ArtKind.MapMarker => MapPainter.Marker(art.Variant),
        ArtKind.MapDigit => MapPainter.Digit(art.Variant),
        ArtKind.MapPin => MapPainter.Pin(),
        ArtKind.MapGoal => MapPainter.Goal(art.Variant),
        _ => throw new ArgumentOutOfRangeException(nameof(art), art, "unknown kind"),
    };
}
