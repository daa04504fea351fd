namespace Glint.Game.Art;

/// <summary>The game's named colours. Pieces are indexed by colour 0..5.</summary>
public static class Palette
{
    public const int PieceColours = 6;

    public static readonly Rgba Red = new(232, 52, 72);
    public static readonly Rgba Amber = new(255, 196, 36);
    public static readonly Rgba Green = new(64, 204, 92);
    public static readonly Rgba Blue = new(46, 134, 246);
    public static readonly Rgba Violet = new(168, 84, 236);
    public static readonly Rgba Orange = new(255, 128, 28);

    private static readonly Rgba[] _piece = [Red, Amber, Green, Blue, Violet, Orange];
    private static readonly Rgba[] _pieceLight =
    [
        new(255, 138, 150), new(255, 236, 140), new(160, 250, 168),
        new(140, 200, 255), new(220, 170, 255), new(255, 196, 120),
    ];
    private static readonly Rgba[] _pieceDark =
    [
        new(124, 12, 36), new(168, 96, 0), new(12, 100, 44),
        new(14, 50, 140), new(72, 24, 132), new(160, 56, 0),
    ];

    /// <summary>Main body colour of piece colour 0..5 (red, amber, green, blue, violet, orange).</summary>
    public static Rgba Piece(int colour) => _piece[CheckColour(colour)];
    public static Rgba PieceLight(int colour) => _pieceLight[CheckColour(colour)];
    public static Rgba PieceDark(int colour) => _pieceDark[CheckColour(colour)];

    public static readonly Rgba BackgroundTop = new(52, 26, 98);
    public static readonly Rgba BackgroundBottom = new(12, 20, 56);

    public static readonly Rgba CellLight = new(82, 90, 168, 128);
    public static readonly Rgba CellDark = new(30, 34, 86, 150);
    public static readonly Rgba BoardOutline = new(226, 222, 255);

    public static readonly Rgba Panel = new(40, 34, 88, 236);
    public static readonly Rgba PanelEdge = new(150, 136, 230);
    public static readonly Rgba Button = new(74, 196, 120);
    public static readonly Rgba ButtonDark = new(30, 122, 74);
    public static readonly Rgba Text = new(250, 248, 255);
    public static readonly Rgba TextDim = new(184, 176, 222);
    public static readonly Rgba TextShadow = new(16, 10, 40, 180);
    public static readonly Rgba Gold = new(255, 204, 54);
    public static readonly Rgba GoldDark = new(184, 110, 10);
    public static readonly Rgba Warning = new(255, 72, 84);
    public static readonly Rgba Tile = new(150, 236, 250);
    public static readonly Rgba TileSecond = new(36, 150, 160);

    private static int CheckColour(int colour) =>
        (uint)colour < PieceColours ? colour : throw new ArgumentOutOfRangeException(nameof(colour), colour, "piece colours are 0..5");
}
