using System.Numerics;
using Glint.Game.Art;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// The game's pictures as sprite handles, one shared handle per picture. Sizes are world units: a cell
/// is 1.2 wide; piece pictures are 1.9 wide and pieces are shown at scale 0.6.
/// </summary>
public static class GameSprites
{
    private static readonly Dictionary<(string, int), Sprite> _cache = new();

    // The size argument is what callers were promised; the painted picture's own world size wins.
    private static Sprite Get(string kind, int variant, Vector2 size)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue((kind, variant), out var s))
            {
                var art = new SpriteArt(Enum.Parse<ArtKind>(kind), variant);
                s = new Sprite(kind + variant, art.WorldSize, art);
                _cache[(kind, variant)] = s;
            }
            return s;
        }
    }

    public static Sprite Of(ArtKind kind, int variant = 0) => Get(kind.ToString(), variant, Vector2.One);

    // The handles of each look other than the usual one, by the usual handle (asked for every frame by the renderer).
    private static readonly Dictionary<ArtLook, Dictionary<Sprite, Sprite>> _looks = new();

    /// <summary>
    /// The picture the renderer should show for <paramref name="sprite"/> in <paramref name="look"/>: the same handle for
    /// pictures that look the same in every look, else one handle per look whose name carries the look.
    /// </summary>
    public static Sprite InLook(Sprite sprite, ArtLook look)
    {
        if (look.IsNormal || sprite.Art is not SpriteArt { FollowsLook: true } art || !art.Look.IsNormal) return sprite;
        lock (_looks)
        {
            if (!_looks.TryGetValue(look, out var table)) _looks[look] = table = new Dictionary<Sprite, Sprite>();
            if (!table.TryGetValue(sprite, out var s))
            {
                var own = art.InLook(look);
                // One handle per picture: looks that paint it alike share it.
                s = own.Look.IsNormal ? sprite : look == own.Look ? new Sprite(sprite.Name + own.Look.Suffix, sprite.Size, own) : InLook(sprite, own.Look);
                table[sprite] = s;
            }
            return s;
        }
    }

    /// <summary>The pictures that differ in <paramref name="look"/>, for painting them before they are shown.</summary>
    public static IEnumerable<Sprite> AllInLook(ArtLook look) =>
        look.IsNormal ? [] : SpriteArt.All.Where(a => !a.OwnLook(look).IsNormal).Select(a => InLook(Of(a.Kind, a.Variant), look)).ToList();

    /// <summary>Every picture the game can show, for painting them all before they are needed.</summary>
    public static IEnumerable<Sprite> All => SpriteArt.All.Select(a => Of(a.Kind, a.Variant));

    private static readonly Vector2 PieceSize = new(1.9f, 1.9f);
    private static readonly Vector2 CellSize = new(1.2f, 1.2f);

    public static Sprite Piece(int color) => Get("Piece", color, PieceSize);
    public static Sprite StripedH(int color) => Get("PieceStripedH", color, PieceSize);
    public static Sprite StripedV(int color) => Get("PieceStripedV", color, PieceSize);
    public static Sprite Package(int color) => Get("PiecePackage", color, PieceSize);
    public static Sprite ColorBomb => Get("ColorBomb", 0, PieceSize);
    /// <summary>1 = acorn, 2 = cherries.</summary>
    public static Sprite Ingredient(int which) => Get("Ingredient", which, PieceSize);
    public static Sprite FiveSec => Get("FiveSecMarker", 0, new Vector2(0.8f, 0.8f));

    public static Sprite CellLight => Get("CellLight", 0, CellSize);
    public static Sprite CellDark => Get("CellDark", 0, CellSize);
    public static Sprite Tile => Get("Tile", 0, CellSize);
    public static Sprite TileSecond => Get("TileSecond", 0, CellSize);
    public static Sprite Cage => Get("Cage", 0, CellSize);
    public static Sprite SolidBlock => Get("SolidBlock", 0, CellSize);
    public static Sprite Undestroyable => Get("Undestroyable", 0, CellSize);
    public static Sprite Thriving => Get("Thriving", 0, CellSize);
    public static Sprite Outline1 => Get("Outline1", 0, CellSize);
    public static Sprite Outline2 => Get("Outline2", 0, CellSize);
    public static Sprite Outline3 => Get("Outline3", 0, CellSize);
    public static Sprite ExitArrow => Get("ExitArrow", 0, CellSize);
    public static Sprite Selection => Get("Selection", 0, CellSize);

    public static Sprite Burst(int color) => Get("Burst", color, new Vector2(2.4f, 2.4f));
    public static Sprite Beam => Get("Beam", 0, new Vector2(12f, 1.125f));
    public static Sprite Firework => Get("Firework", 0, new Vector2(2.4f, 2.4f));
    public static Sprite ReplaceFlash => Get("ReplaceFlash", 0, CellSize);
    public static Sprite Glow => Get("Glow", 0, new Vector2(2.4f, 2.4f));
    public static Sprite Sparkle => Get("Sparkle", 0, new Vector2(0.5f, 0.5f));

    public static Sprite StarFilled => Get("StarFilled", 0, new Vector2(1, 1));
    public static Sprite StarEmpty => Get("StarEmpty", 0, new Vector2(1, 1));
    public static Sprite Gem => Get("Gem", 0, new Vector2(1, 1));
    public static Sprite Heart => Get("Heart", 0, new Vector2(1, 1));
    public static Sprite PrizeWheel => Of(ArtKind.PrizeWheel);
    public static Sprite WheelPointer => Of(ArtKind.WheelPointer);
    public static Sprite Ticket => Of(ArtKind.Ticket);
    /// <summary>How many level backgrounds are painted: one per thirty levels, then they repeat.</summary>
    public static int BackgroundCount => SpriteArt.VariantCount(ArtKind.Background);
    public static Sprite Background(int variant) => Get("Background", variant, new Vector2(7.2f, 12.8f));
}
