using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The painters' palette table: the colours that come one per piece colour (0..5), and the painters' materials.</summary>
public static class Palette
{
    public const int PieceColours = 6;

    public static readonly Color Red = Color.FromBytes(232, 52, 72);
    public static readonly Color Amber = Color.FromBytes(255, 196, 36);
    public static readonly Color Green = Color.FromBytes(64, 204, 92);
    public static readonly Color Blue = Color.FromBytes(46, 134, 246);
    public static readonly Color Violet = Color.FromBytes(168, 84, 236);
    public static readonly Color Orange = Color.FromBytes(255, 128, 28);

    private static readonly Color[] _piece = [Red, Amber, Green, Blue, Violet, Orange];
    private static readonly Color[] _pieceLight =
    [
        Color.FromBytes(255, 138, 150), Color.FromBytes(255, 236, 140), Color.FromBytes(160, 250, 168),
        Color.FromBytes(140, 200, 255), Color.FromBytes(220, 170, 255), Color.FromBytes(255, 196, 120),
    ];
    private static readonly Color[] _pieceDark =
    [
        Color.FromBytes(124, 12, 36), Color.FromBytes(168, 96, 0), Color.FromBytes(12, 100, 44),
        Color.FromBytes(14, 50, 140), Color.FromBytes(72, 24, 132), Color.FromBytes(160, 56, 0),
    ];

    /*
     The colour-safe preset. The usual six fall together for red-green deficiency: blue and violet differ by under
     6 CIE76 units for deuteranopes and 12 for protanopes. These six started from the Okabe-Ito set and were
     moved apart in lightness and hue until, simulated for protanopia, deuteranopia and tritanopia (Machado's
     full-severity matrices) as well as normal sight, every two of them stay at least 29 units apart and each at
     least 48 from the board's dark cells: a strong red, a yellow, a mid green, a periwinkle blue, a pink and a
     cyan. Lightness carries most of the difference, so they keep apart where hue alone would not; the shapes
     carry the rest.
    */
    private static readonly Color[] _safe =
    [
        Color.FromBytes(212, 20, 12), Color.FromBytes(240, 228, 66), Color.FromBytes(45, 168, 90),
        Color.FromBytes(122, 115, 255), Color.FromBytes(218, 124, 166), Color.FromBytes(21, 235, 255),
    ];
    private static readonly Color[] _safeLight =
    [
        Color.FromBytes(255, 130, 120), Color.FromBytes(255, 250, 170), Color.FromBytes(150, 236, 170),
        Color.FromBytes(196, 192, 255), Color.FromBytes(255, 196, 222), Color.FromBytes(170, 250, 255),
    ];
    private static readonly Color[] _safeDark =
    [
        Color.FromBytes(110, 4, 0), Color.FromBytes(150, 120, 0), Color.FromBytes(10, 86, 40),
        Color.FromBytes(44, 36, 160), Color.FromBytes(130, 50, 90), Color.FromBytes(0, 120, 150),
    ];

    /// <summary>Colour presets: 0 the usual colours, 1 the colour-safe set.</summary>
    public const int ColourPresets = 2;

    private static Color[] Set(int preset, Color[] usual, Color[] safe) => preset == ArtLook.ColourSafe ? safe : usual;

    /// <summary>Main body colour of piece colour 0..5 (red, amber, green, blue, violet, orange), in a colour preset.</summary>
    public static Color Piece(int colour, int preset = 0) => Set(preset, _piece, _safe)[CheckColour(colour)];
    public static Color PieceLight(int colour, int preset = 0) => Set(preset, _pieceLight, _safeLight)[CheckColour(colour)];
    public static Color PieceDark(int colour, int preset = 0) => Set(preset, _pieceDark, _safeDark)[CheckColour(colour)];

    // Score popups and their outlines, and the tint of the board's effects, per piece colour.
    private static readonly Color[] _score =
    [
        Color.FromBytes(255, 90, 90), Color.FromBytes(255, 210, 70), Color.FromBytes(110, 230, 110),
        Color.FromBytes(90, 170, 255), Color.FromBytes(200, 120, 255), Color.FromBytes(255, 160, 60),
    ];
    private static readonly Color[] _scoreOutline =
    [
        Color.FromBytes(120, 20, 30), Color.FromBytes(130, 80, 0), Color.FromBytes(20, 90, 30),
        Color.FromBytes(20, 50, 130), Color.FromBytes(70, 20, 120), Color.FromBytes(130, 60, 0),
    ];
    private static readonly Color[] _effect =
    [
        Color.FromBytes(240, 70, 80), Color.FromBytes(255, 196, 60), Color.FromBytes(90, 210, 110),
        Color.FromBytes(70, 150, 250), Color.FromBytes(170, 100, 240), Color.FromBytes(255, 140, 50),
    ];

    // The colour-safe preset's popups are a little lighter than its pieces so they read on the board.
    public static Color Score(int colour, int preset = 0) =>
        preset == ArtLook.ColourSafe ? Color.Lerp(_safe[CheckColour(colour)], Color.White, 0.25f) : _score[CheckColour(colour)];
    public static Color ScoreOutline(int colour, int preset = 0) => Set(preset, _scoreOutline, _safeDark)[CheckColour(colour)];
    public static Color Effect(int colour, int preset = 0) => Set(preset, _effect, _safe)[CheckColour(colour)];

    /// <summary>Fills a table of one colour per piece colour again, for a change of preset while the game runs.</summary>
    public static void FillPerPiece(Color[] table, Func<int, int, Color> colour, int preset)
    {
        for (int i = 0; i < table.Length && i < PieceColours; i++) table[i] = colour(i, preset);
    }

    // High contrast: the ink of the pieces' outlines and symbols, and the light of their symbols.
    public static readonly Color ContrastInk = Color.FromBytes(8, 4, 18);
    public static readonly Color ContrastMark = Color.FromBytes(255, 255, 255, 235);

    /// <summary>A table of one colour per piece colour, for the scene's per-colour settings.</summary>
    public static Color[] PerPiece(Func<int, Color> colour)
    {
        var table = new Color[PieceColours];
        for (int i = 0; i < table.Length; i++) table[i] = colour(i);
        return table;
    }

    // The painters' materials: a glossy body is lit from its light colour through the middle into the dark.
    public static readonly Material Steel = new(new(0.96f, 0.97f, 1f), new(0.62f, 0.66f, 0.76f), new(0.26f, 0.28f, 0.36f));
    public static readonly Material Stone = new(new(0.86f, 0.80f, 0.74f), new(0.62f, 0.56f, 0.52f), new(0.32f, 0.28f, 0.28f));
    public static readonly Material StoneBed = new(new(0.30f, 0.26f, 0.30f), new(0.16f, 0.13f, 0.17f));
    public static readonly Material Iron = new(new(0.58f, 0.62f, 0.72f), new(0.30f, 0.32f, 0.40f), new(0.10f, 0.10f, 0.15f));
    public static readonly Material Moss = new(new(0.78f, 0.96f, 0.42f), new(0.36f, 0.70f, 0.22f), new(0.10f, 0.32f, 0.10f));
    public static readonly Material Mint = new(new(0.8f, 1f, 0.86f), new(0.3f, 0.86f, 0.55f), new(0.04f, 0.42f, 0.28f));
    public static readonly Material Gem = new(new(1f, 0.75f, 0.9f), new(0.95f, 0.25f, 0.6f), new(0.45f, 0.04f, 0.3f));
    public static readonly Material Heart = new(new(1f, 0.55f, 0.62f), new(0.92f, 0.16f, 0.3f), new(0.42f, 0.02f, 0.1f));
    public static readonly Material BombShell = new(new(0.42f, 0.34f, 0.58f), new(0.16f, 0.12f, 0.26f), new(0.04f, 0.02f, 0.08f));
    public static readonly Material Nut = new(new(0.98f, 0.78f, 0.45f), new(0.80f, 0.50f, 0.20f), new(0.40f, 0.20f, 0.06f));
    public static readonly Material NutCap = new(new(0.78f, 0.56f, 0.34f), new(0.52f, 0.32f, 0.16f), new(0.24f, 0.12f, 0.05f));
    public static readonly Material Twig = new(new(0.7f, 0.5f, 0.3f), new(0.42f, 0.26f, 0.12f), new(0.2f, 0.1f, 0.03f));
    public static readonly Material Cherry = new(new(1f, 0.45f, 0.5f), new(0.78f, 0.04f, 0.16f), new(0.32f, 0f, 0.06f));
    public static readonly Material Stem = new(new(0.55f, 0.78f, 0.28f), new(0.36f, 0.56f, 0.18f));
    public static readonly Material Leaf = new(new(0.6f, 0.95f, 0.4f), new(0.24f, 0.66f, 0.2f), new(0.06f, 0.3f, 0.08f));
    public static readonly Material ClockKnob = new(new(0.7f, 1f, 0.8f), new(0.2f, 0.72f, 0.45f), new(0.05f, 0.35f, 0.2f));
    public static readonly Material ClockBadge = new(new(0.6f, 1f, 0.75f), new(0.18f, 0.74f, 0.45f), new(0.04f, 0.36f, 0.2f));
    public static readonly Material ClockFace = new(Color.White, new(0.9f, 0.97f, 0.95f), new(0.7f, 0.85f, 0.82f));
    /// <summary>The white bands of a striped piece and the ribbon of a package.</summary>
    public static readonly Material Stripe = new(Color.White, new(0.93f, 0.93f, 0.98f), new(0.82f, 0.82f, 0.9f));
    public static readonly Material Ribbon = new(new(0.98f, 0.97f, 1f), new(0.78f, 0.78f, 0.9f));
    public static readonly Material StarHollowRim = new(new(0.9f, 0.86f, 1f, 0.95f), new(0.6f, 0.55f, 0.85f, 0.85f));
    public static readonly Material BarTrack = new(new(0.12f, 0.1f, 0.26f, 0.75f), new(0.04f, 0.03f, 0.12f, 0.75f));

    /// <summary>The prize wheel's slices, round from the top; neighbours always differ.</summary>
    public static readonly Color[] WheelSlices =
    [
        Color.FromBytes(226, 60, 92), Color.FromBytes(58, 120, 230), Color.FromBytes(250, 170, 40), Color.FromBytes(150, 76, 226),
        Color.FromBytes(60, 186, 110), Color.FromBytes(236, 104, 40), Color.FromBytes(40, 170, 200), Color.FromBytes(200, 70, 190),
    ];
    public static readonly Material WheelRim = new(new(1f, 0.93f, 0.6f), new(0.96f, 0.7f, 0.2f), new(0.55f, 0.3f, 0.04f));
    public static readonly Material Ticket = new(new(0.7f, 1f, 0.95f), new(0.2f, 0.78f, 0.74f), new(0.04f, 0.36f, 0.4f));
    public static readonly Color WheelBulb = new(1f, 0.98f, 0.85f);
    public static readonly Color WheelDivider = new(1f, 0.95f, 0.8f, 0.9f);

    // Single colours of the painters.
    /// <summary>The tint of a drop shadow: almost black, a touch of violet.</summary>
    public static readonly Color ShadowInk = new(0.02f, 0.0f, 0.08f);
    public static readonly Color TileRim = new(0.7f, 1f, 1f, 0.95f);
    public static readonly Color TileInnerRim = new(0.6f, 0.95f, 0.95f, 0.85f);
    public static readonly Color TileBolt = new(0.8f, 1f, 1f);
    public static readonly Color IronBolt = new(0.85f, 0.87f, 0.94f);
    public static readonly Color Vine = new(0.3f, 0.62f, 0.2f);
    public static readonly Color LeafVein = new(0.75f, 1f, 0.6f, 0.7f);
    public static readonly Color SparkleGlow = new(1f, 0.95f, 0.8f);
    public static readonly Color BeamHalo = new(0.75f, 0.85f, 1f, 0.35f);
    public static readonly Color BeamCore = new(0.9f, 0.95f, 1f, 0.6f);
    public static readonly Color FireworkHeart = new(1f, 0.95f, 0.85f, 0.8f);
    public static readonly Color FireworkGlow = new(1f, 0.9f, 0.7f);
    public static readonly Color FlashRays = new(1f, 0.97f, 0.85f, 0.8f);
    public static readonly Color SelectionGlow = new(1f, 0.95f, 0.7f);
    public static readonly Color SelectionRim = new(1f, 0.98f, 0.8f);
    public static readonly Color GoldLight = new(1f, 0.95f, 0.6f);
    public static readonly Color BarGoldLight = new(1f, 0.94f, 0.6f);
    public static readonly Color StarInnerRim = new(1f, 0.98f, 0.75f, 0.6f);
    public static readonly Color StarHollow = new(0.06f, 0.04f, 0.16f, 0.45f);
    public static readonly Color GlyphShade = new(0.86f, 0.84f, 0.96f);
    public static readonly Color GlyphEdge = new(0.45f, 0.4f, 0.65f, 0.5f);
    public static readonly Color ClockFaceShadow = new(0.02f, 0.2f, 0.1f, 0.6f);
    public static readonly Color ClockInk = new(0.05f, 0.3f, 0.22f);
    public static readonly Color ClockDigits = new(0.1f, 0.55f, 0.35f);
    /// <summary>The backgrounds' moon: a pale face shading off to lilac, with faint craters.</summary>
    public static readonly Material Moon = new(new(1f, 0.98f, 0.9f, 0.62f), new(0.86f, 0.84f, 0.95f, 0.48f), new(0.6f, 0.58f, 0.75f, 0.25f));

    /// <summary>
    /// The map's worlds, one per 30 levels, each with its own landscape and colours: a ground, two shades of
    /// scenery (far and near) and an accent. After the last style the styles come round again.
    /// </summary>
    public static class Map
    {
        public const int Styles = 6;

        // meadow, dunes, glacier, ember valley, lagoon, twilight grove
        private static readonly Color[] _ground =
        [
            Color.FromBytes(78, 150, 84), Color.FromBytes(214, 170, 102), Color.FromBytes(170, 206, 232),
            Color.FromBytes(96, 46, 70), Color.FromBytes(44, 150, 170), Color.FromBytes(70, 52, 128),
        ];
        private static readonly Color[] _far =
        [
            Color.FromBytes(58, 110, 130), Color.FromBytes(176, 112, 76), Color.FromBytes(110, 140, 200),
            Color.FromBytes(60, 24, 48), Color.FromBytes(20, 96, 130), Color.FromBytes(40, 28, 86),
        ];
        private static readonly Color[] _near =
        [
            Color.FromBytes(40, 104, 52), Color.FromBytes(168, 120, 60), Color.FromBytes(236, 246, 255),
            Color.FromBytes(150, 56, 60), Color.FromBytes(28, 118, 92), Color.FromBytes(118, 70, 160),
        ];
        private static readonly Color[] _accent =
        [
            Color.FromBytes(255, 220, 90), Color.FromBytes(255, 140, 70), Color.FromBytes(140, 236, 255),
            Color.FromBytes(255, 120, 40), Color.FromBytes(255, 236, 150), Color.FromBytes(255, 150, 230),
        ];

        public static Color Ground(int style) => _ground[style];
        public static Color Far(int style) => _far[style];
        public static Color Near(int style) => _near[style];
        public static Color Accent(int style) => _accent[style];

        /// <summary>The path's stepping stones and their shadow.</summary>
        public static readonly Color Stone = Color.FromBytes(255, 244, 214);
        public static readonly Color StoneShadow = Color.FromBytes(40, 24, 40, 120);

        // Markers: an open level is a blue gem in a gold rim, a locked one grey stone.
        public static readonly Color MarkerOpen = Color.FromBytes(70, 160, 255);
        public static readonly Color MarkerOpenDark = Color.FromBytes(24, 70, 180);
        public static readonly Color MarkerLocked = Color.FromBytes(150, 146, 168);
        public static readonly Color MarkerLockedDark = Color.FromBytes(84, 80, 104);
        public static readonly Color MarkerRim = Color.FromBytes(255, 214, 96);
        public static readonly Color MarkerRimDark = Color.FromBytes(180, 110, 20);

        /// <summary>The player's pin.</summary>
        public static readonly Color Pin = Color.FromBytes(255, 84, 150);
        public static readonly Color PinDark = Color.FromBytes(170, 30, 90);

        /// <summary>Goal badges: score, collect, ingredients, blocks, timed.</summary>
        private static readonly Color[] _goal =
        [
            Color.FromBytes(255, 196, 40), Color.FromBytes(232, 60, 80), Color.FromBytes(150, 96, 44),
            Color.FromBytes(60, 200, 220), Color.FromBytes(120, 110, 255),
        ];

        public static Color Goal(int kind) => _goal[kind];
    }

    private static int CheckColour(int colour) =>
        (uint)colour < PieceColours ? colour : throw new ArgumentOutOfRangeException(nameof(colour), colour, "piece colours are 0..5");
}

/// <summary>A painted material: its light, middle and dark colours.</summary>
public readonly record struct Material(Color Light, Color Mid, Color Dark)
{
    /// <summary>A material of two colours; its middle lies half-way.</summary>
    public Material(Color light, Color dark) : this(light, Color.Lerp(light, dark, 0.5f), dark) { }
}
