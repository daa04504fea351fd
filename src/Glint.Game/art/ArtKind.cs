namespace Glint.Game.Art;

/// <summary>Every picture the game paints. The meaning of <see cref="SpriteArt.Variant"/> is given per kind.</summary>
public enum ArtKind
{
    // pieces (variant = colour 0..5)
    Piece,
    PieceStripedH,
    PieceStripedV,
    PiecePackage,
    ColorBomb,
    /// <summary>Variant 1 = acorn, 2 = cherry pair.</summary>
    Ingredient,
    FiveSecMarker,

    // board
    CellLight,
    CellDark,
    Tile,
    TileSecond,
    Cage,
    SolidBlock,
    Undestroyable,
    Thriving,
    Outline1,
    Outline2,
    Outline3,
    ExitArrow,
    /// <summary>Soft ring drawn under the selected / hinted piece.</summary>
    Selection,

    // effects
    /// <summary>Variant = colour 0..5.</summary>
    Burst,
    Beam,
    Firework,
    ReplaceFlash,
    Glow,
    /// <summary>A small four-point twinkle for particles.</summary>
    Sparkle,

    // interface
    Panel,
    PillButton,
    PillButtonPressed,
    StarFilled,
    StarEmpty,
    Gem,
    Heart,
    IconPause,
    IconPlay,
    IconRetry,
    IconClock,
    /// <summary>Two opposite arrows: a swap, the unit of a moves limit.</summary>
    IconMoves,
    IconLock,
    /// <summary>Two arrows passing each other: the free swap.</summary>
    IconSwap,
    /// <summary>Variant 0 = empty track, 1 = gold fill.</summary>
    ProgressBar,
    /// <summary>Variant 0..3 = hue shift (one per 30 levels).</summary>
    Background,

    // the prize wheel
    /// <summary>The wheel's face: eight slices, slice k centred k × 45 degrees counter-clockwise from the top.</summary>
    PrizeWheel,
    /// <summary>The gold pointer over the wheel, its tip at the bottom.</summary>
    WheelPointer,
    Ticket,
    // the level map
    /// <summary>A world's ground tile, repeating upwards; variant = world style 0..5.</summary>
    MapLand,
    /// <summary>A world's ground fading out downwards, laid over the world below at their border; variant = style.</summary>
    MapBlend,
    /// <summary>Variant = style × 3 + layer: 0 clouds, 1 near hills and trees, 2 far peaks.</summary>
    MapScenery,
    /// <summary>A stepping stone of the drawn path.</summary>
    MapStone,
    /// <summary>Variant 0 = open level, 1 = locked.</summary>
    MapMarker,
    /// <summary>Variant = digit 0..9 of a marker's number.</summary>
    MapDigit,
    /// <summary>The player's pin.</summary>
    MapPin,
    /// <summary>Variant = goal 0 score, 1 collect, 2 ingredients, 3 blocks, 4 timed.</summary>
    MapGoal,
}
