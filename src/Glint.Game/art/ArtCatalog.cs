/*
 * Holds the measures of every picture kind: which variants exist, how many pixels it has and how
 * large it is in the world. PixelSize and WorldSize send their argument through Check first, so an
 * invalid variant throws and never yields a size. Kinds without an arm of their own fall to the
 * defaults: variant 0 alone, 128 by 128 pixels, and one cell of 1.2 units. ArtPainter exposes both
 * sizes and compares each painted canvas with PixelSize.
 */
using System.Numerics;

namespace Glint.Game.Art;

/// <summary>Pixel size, world size and valid variants of each kind.</summary>
internal static class ArtCatalog
{
    public const float CellWorld = 1.2f;
    /// <summary>
    /// Over 1.2 world units this gives about 106.7 pixels per unit. Pieces spread the same 128
    /// pixels over 1.9 units, so that figure does not hold for them.
    /// </summary>
    public const int CellPixels = 128;
    /// <summary>Pixels per world unit for cell-sized pictures.</summary>
    public const float PixelsPerUnit = CellPixels / CellWorld;

    /// <summary>
    /// A new kind with several variants needs an arm here; otherwise Check rejects all but variant
    /// 0.
    /// </summary>
    public static IReadOnlyList<int> Variants(ArtKind kind) => kind switch
    {
        ArtKind.Piece or ArtKind.PieceStripedH or ArtKind.PieceStripedV or ArtKind.PiecePackage or ArtKind.Burst
            => [0, 1, 2, 3, 4, 5],
        ArtKind.Ingredient => [1, 2],
        ArtKind.Background => [0, 1, 2, 3],
        ArtKind.ProgressBar => [0, 1],
        ArtKind.MapLand or ArtKind.MapBlend => Range(Palette.Map.Styles),
        ArtKind.MapScenery => Range(Palette.Map.Styles * 3),
        ArtKind.MapMarker => [0, 1],
        ArtKind.MapDigit => Range(10),
        ArtKind.MapGoal => Range(5),
        _ => [0],
    };

    /// <summary>
    /// The bound is exclusive: Range(10) gives the digits 0 to 9.
    /// </summary>
    private static int[] Range(int n) => Enumerable.Range(0, n).ToArray();

    public static bool IsValid(SpriteArt art) => Variants(art.Kind).Contains(art.Variant);

    /// <summary>
    /// Must agree with the canvas the painter creates, since ArtPainter.Paint throws on a
    /// difference. Change both together.
    /// </summary>
    public static (int Width, int Height) PixelSize(SpriteArt art) => Check(art).Kind switch
    {
        ArtKind.Burst or ArtKind.Firework or ArtKind.Glow => (256, 256),
        ArtKind.Beam => (1024, 96),
        ArtKind.Sparkle => (64, 64),
        ArtKind.Panel => (384, 256),
        ArtKind.PillButton or ArtKind.PillButtonPressed => (256, 96),
        ArtKind.ProgressBar => (512, 48),
        ArtKind.Background => (360, 640),
        ArtKind.PrizeWheel => (512, 512),
        ArtKind.MapLand => (180, 320),
        ArtKind.MapBlend => (360, 180),
        ArtKind.MapScenery => (360, 240),
        ArtKind.MapStone => (32, 32),
        ArtKind.MapDigit => (48, 64),
        ArtKind.MapPin => (128, 160),
        ArtKind.MapGoal => (64, 64),
        ArtKind.Outline3 => (OutlinePainter.OutsideCornerPixels, OutlinePainter.OutsideCornerPixels),
        _ => (CellPixels, CellPixels),
    };

    /// <summary>
    /// Sizes keep the aspect ratio of PixelSize, or the picture would be stretched: the beam's 1024
    /// by 96 pixels and 12 by 1.125 units are both about 10.67 to 1.
    /// </summary>
    public static Vector2 WorldSize(SpriteArt art) => Check(art).Kind switch
    {
        ArtKind.Piece or ArtKind.PieceStripedH or ArtKind.PieceStripedV or ArtKind.PiecePackage
            or ArtKind.ColorBomb or ArtKind.Ingredient => new(1.9f, 1.9f),
        ArtKind.FiveSecMarker => new(0.8f, 0.8f),
        ArtKind.Burst or ArtKind.Firework or ArtKind.Glow => new(2.4f, 2.4f),
        ArtKind.Beam => new(12f, 1.125f),
        ArtKind.Sparkle => new(0.4f, 0.4f),
        ArtKind.Panel => new(7.2f, 4.8f),
        ArtKind.PillButton or ArtKind.PillButtonPressed => new(3.2f, 1.2f),
        ArtKind.StarFilled or ArtKind.StarEmpty => new(1.0f, 1.0f),
        ArtKind.Gem or ArtKind.Heart or ArtKind.IconPause or ArtKind.IconPlay or ArtKind.IconRetry
            or ArtKind.IconClock or ArtKind.IconMoves or ArtKind.IconLock or ArtKind.IconSwap => new(0.8f, 0.8f),
        ArtKind.ProgressBar => new(6.4f, 0.6f),
        ArtKind.Background => new(10.8f, 19.2f),
        ArtKind.PrizeWheel => new(4.8f, 4.8f),
        ArtKind.WheelPointer or ArtKind.Ticket => new(0.8f, 0.8f),
        ArtKind.MapLand => new(9f, 16f),
        ArtKind.MapBlend => new(9f, 4.5f),
        ArtKind.MapScenery => new(9f, 6f),
        ArtKind.MapStone => new(0.36f, 0.36f),
        ArtKind.MapMarker => new(1.3f, 1.3f),
        ArtKind.MapDigit => new(0.3f, 0.4f),
        ArtKind.MapPin => new(1.0f, 1.25f),
        ArtKind.MapGoal => new(0.5f, 0.5f),
        // An inside corner reaches a little past its hole cell, onto the edge of the cells around it.
        ArtKind.Outline2 => new(OutlinePainter.InsideCornerFrame, OutlinePainter.InsideCornerFrame),
        ArtKind.Outline3 => new(OutlinePainter.OutsideCornerFrame, OutlinePainter.OutsideCornerFrame),
        _ => new(CellWorld, CellWorld),
    };

    /// <summary>
    /// Hands the argument back so the size switches can validate and read the kind in one
    /// expression.
    /// </summary>
    private static SpriteArt Check(SpriteArt art) => IsValid(art)
        ? art
        : throw new ArgumentOutOfRangeException(nameof(art), art, $"variant {art.Variant} is not valid for {art.Kind}");
}
