using System.Numerics;

namespace Glint.Game.Art;

/*
 Sizes. Pixel sizes are what ArtPainter.Paint returns; world sizes are in world units where one
 board cell is 1.2 units wide (so cell-sized pictures are 128 px per 1.2 units).
   pieces, specials, ingredients : 128x128 px, 1.9 x 1.9 (drawn at 0.6 scale, about 1.14 units)
   cells, tiles, obstacles, outlines, exit arrow, selection, flash : 128x128 px, 1.2 x 1.2
   five-second marker : 128x128 px, 0.8 x 0.8 (a badge laid over a piece's corner)
   burst, firework, glow : 256x256 px, 2.4 x 2.4;  beam : 1024x96 px, 12 x 1.125
   interface pictures and the background: see ArtCatalog (aspect always equals the pixel aspect).

 Board outline convention (y grows downwards in the picture; rotations are counter-clockwise on
 screen, as in a y-up world). All lines are the same colour and thickness (about 0.06 units, 6 px)
 with a faint glow. Every line ends up 0.575 units from the centre of the playable cell it borders,
 so straight edges, outer corners and the edges of holes meet.
   Outline1 : a straight line running the full height of the picture, centred horizontally. The board
              builder places it 0.425 (board edge) or 0.395 (hole) from the cell's centre and draws it
              a further 0.15 or 0.23 out along the same direction (SpriteRenderer.DrawOffset).
   Outline3 : outside corner, a 1.35-unit picture whose upper-left corner is its cell's upper-left corner
              (the board builder's draw offset puts it there whatever small offset the piece has), so its
              lines meet the straight pieces' lines exactly and keep their glow on the open sides. At rotation 0 it covers
              the cell's LOWER-RIGHT corner: a line 0.575 units right of centre from the top edge of
              the picture down to a quarter-round corner (radius 0.15), joining a line 0.575 units
              below centre that runs to the left edge of the picture. It replaces the two Outline1
              pieces of that cell. Rotation 90 = upper-right, 180 = upper-left, 270/-90 = lower-left.
   Outline2 : inside corner, drawn in a HOLE cell with no offset; its picture is 1.35 units wide so its
              lines can lie just inside the neighbouring cells. At rotation 0 the board cells are the
              hole's left and top neighbours: lines 0.625 units left of and above the hole's centre,
              joined by a small arc (radius 0.1) in the upper-left, each stopping on the hole's own far
              edges (0.6 from the centre), where the next hole's straight pieces begin. Rotation 90 = arc in the lower-left corner (board cells left and below),
              180 = lower-right, 270/-90 = upper-right.
*/

/// <summary>Names one picture: a kind and, for some kinds, a variant (colour, ingredient or hue), in a look.</summary>
public sealed record SpriteArt(ArtKind Kind, int Variant = 0, ArtLook Look = default)
{
    public static SpriteArt Piece(int colour) => new(ArtKind.Piece, colour);

    /// <summary>Every descriptor the game can ask for, each valid variant listed once.</summary>
    public static IReadOnlyList<SpriteArt> All { get; } = BuildAll();

    public static int VariantCount(ArtKind kind) => ArtCatalog.Variants(kind).Count;

    public Vector2 WorldSize => ArtCatalog.WorldSize(this);
    public (int Width, int Height) PixelSize => ArtCatalog.PixelSize(this);

    /// <summary>Pictures of light (bursts, beams, glows) that add to what lies beneath instead of covering it.</summary>
    public bool IsLight => Kind is ArtKind.Burst or ArtKind.Beam or ArtKind.Firework or ArtKind.Glow or ArtKind.Sparkle or ArtKind.ReplaceFlash;

    /// <summary>Pictures that only the level map shows (its land, scenery, markers, digits, pin and goal badges).</summary>
    public bool OnMapOnly => Kind is ArtKind.MapLand or ArtKind.MapBlend or ArtKind.MapScenery or ArtKind.MapStone or ArtKind.MapMarker
        or ArtKind.MapDigit or ArtKind.MapPin or ArtKind.MapGoal;

    /// <summary>The map's large pictures of a world (its land, the blend into the next, its scenery): painted only near the view.</summary>
    public bool OfMapWorld => Kind is ArtKind.MapLand or ArtKind.MapBlend or ArtKind.MapScenery;

    /// <summary>Pictures painted differently in high contrast or another colour preset: the pieces, the specials, the bursts and the cells.</summary>
    public static bool KindFollowsLook(ArtKind kind) => kind is ArtKind.Piece or ArtKind.PieceStripedH or ArtKind.PieceStripedV
        or ArtKind.PiecePackage or ArtKind.ColorBomb or ArtKind.Burst or ArtKind.CellLight or ArtKind.CellDark;

    public bool FollowsLook => KindFollowsLook(Kind);

    /// <summary>
    /// The part of a look that changes this picture: a burst has no outline to strengthen and a cell no colour, so
    /// they are not painted again for what does not change them.
    /// </summary>
    public ArtLook OwnLook(ArtLook look) => Kind switch
    {
        _ when !FollowsLook => ArtLook.Normal,
        ArtKind.Burst => look with { HighContrast = false },
        ArtKind.CellLight or ArtKind.CellDark => look with { ColourPreset = 0 },
        _ => look,
    };

    /// <summary>This picture in another look; itself when that look does not change it.</summary>
    public SpriteArt InLook(ArtLook look)
    {
        var own = OwnLook(look);
        return own == Look ? this : this with { Look = own };
    }

    public override string ToString() => Look.IsNormal ? $"{Kind}:{Variant}" : $"{Kind}:{Variant}:{Look}";

    private static List<SpriteArt> BuildAll()
    {
        var list = new List<SpriteArt>();
        foreach (var kind in Enum.GetValues<ArtKind>())
            foreach (int v in ArtCatalog.Variants(kind)) list.Add(new SpriteArt(kind, v));
        return list;
    }
}
