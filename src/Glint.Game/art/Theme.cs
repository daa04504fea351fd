using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>
/// The game's named colours, used by the windows and the painters alike. Colours that come one per piece
/// colour, and the painters' materials, are in <see cref="Palette"/> beside it.
/// </summary>
public static class Theme
{
    // The night sky behind everything: the background's gradient and the plain cover of the loading screen.
    public static readonly Color BackgroundTop = Color.FromBytes(52, 26, 98);
    public static readonly Color BackgroundBottom = Color.FromBytes(12, 20, 56);
    public static readonly Color Night = Color.FromBytes(24, 14, 52);
    /// <summary>The letterbox bars around the portrait layout.</summary>
    public static readonly Color Letterbox = Color.FromBytes(8, 6, 16);

    // The board.
    public static readonly Color CellLight = Color.FromBytes(82, 90, 168, 128);
    public static readonly Color CellDark = Color.FromBytes(30, 34, 86, 150);
    /// <summary>High-contrast cells: nearly opaque, dark and plain, the chequer barely there.</summary>
    public static readonly Color CellLightContrast = Color.FromBytes(34, 34, 58, 235);
    public static readonly Color CellDarkContrast = Color.FromBytes(18, 18, 34, 235);
    /// <summary>The cells' tint: translucent, so the background glows through the board.</summary>
    public static readonly Color CellTint = new(1, 1, 1, 0.72f);
    public static readonly Color BoardOutline = Color.FromBytes(226, 222, 255);
    public static readonly Color Tile = Color.FromBytes(150, 236, 250);
    public static readonly Color TileSecond = Color.FromBytes(36, 150, 160);

    // Windows: panels and the dim layer behind them. A panel is opaque: nothing under a window shows through it.
    public static readonly Color PanelTop = Color.FromBytes(74, 52, 140);
    public static readonly Color PanelBottom = Color.FromBytes(44, 30, 96);
    public static readonly Color PanelOutline = Color.FromBytes(160, 140, 255, 160);
    /// <summary>The painted panel picture and its edge, also the edge of the painted progress bar.</summary>
    public static readonly Color PanelBody = Color.FromBytes(40, 34, 88, 236);
    public static readonly Color PanelEdge = Color.FromBytes(150, 136, 230);
    /// <summary>The level screen's top bar.</summary>
    public static readonly Color BarTop = Color.FromBytes(70, 44, 130, 235);
    public static readonly Color BarBottom = Color.FromBytes(40, 26, 90, 235);
    /// <summary>The tab of the map's bottom bar that carries the free-spin reminder.</summary>
    public static readonly Color BarTab = Color.FromBytes(40, 26, 90);
    /// <summary>The continue offer's own panel under its banner.</summary>
    public static readonly Color OfferTop = Color.FromBytes(60, 40, 118);
    public static readonly Color OfferBottom = Color.FromBytes(36, 24, 84);
    /// <summary>The band behind a banner's word.</summary>
    public static readonly Color BandTop = Color.FromBytes(30, 16, 70, 190);
    public static readonly Color BandBottom = Color.FromBytes(14, 8, 40, 190);
    public static readonly Color BandOutline = Color.FromBytes(255, 210, 70, 120);
    /// <summary>A strip of a window beside its panel (the friends under the pre-play card): opaque as the panel.</summary>
    public static readonly Color StripTop = Color.FromBytes(30, 16, 70);
    public static readonly Color StripBottom = Color.FromBytes(14, 8, 40);
    public static readonly Color Shade = Color.FromBytes(10, 6, 30, 170);
    /// <summary>The soft shadow under panels and buttons.</summary>
    public static readonly Color PanelShadow = Color.FromBytes(0, 0, 10, 110);

    // Buttons.
    public static readonly Color Button = Color.FromBytes(255, 150, 40);
    public static readonly Color ButtonBottom = Color.FromBytes(226, 96, 20);
    public static readonly Color ButtonGreen = Color.FromBytes(90, 200, 90);
    public static readonly Color ButtonGreenBottom = Color.FromBytes(40, 150, 70);
    public static readonly Color ButtonBlue = Color.FromBytes(70, 150, 240);
    public static readonly Color ButtonBlueBottom = Color.FromBytes(40, 90, 200);
    public static readonly Color ButtonWarningBottom = Color.FromBytes(180, 40, 40);
    /// <summary>The gloss along a pill button's upper rim, fading to nothing; brighter under the pointer.</summary>
    public static readonly Color ButtonGloss = new(1, 1, 1, 0.25f);
    public static readonly Color ButtonGlossHover = new(1, 1, 1, 0.35f);
    /// <summary>A level button of the map that is still locked.</summary>
    public static readonly Color ButtonLocked = Color.FromBytes(80, 70, 110);
    public static readonly Color ButtonLockedBottom = Color.FromBytes(50, 44, 80);
    /// <summary>The dark cover of a sound or music switch that is off.</summary>
    public static readonly Color SwitchOff = Color.FromBytes(34, 26, 70);
    /// <summary>The tint of a heart for a life the player does not have.</summary>
    public static readonly Color HeartEmpty = Color.FromBytes(70, 56, 110, 200);
    /// <summary>The inset behind a picture or a row of items inside a window.</summary>
    public static readonly Color Inset = Color.FromBytes(24, 16, 60, 200);
    /// <summary>The painted pill button and its lip.</summary>
    public static readonly Color PillButton = Color.FromBytes(74, 196, 120);
    public static readonly Color PillButtonDark = Color.FromBytes(30, 122, 74);

    // Text.
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.FromBytes(210, 200, 255);
    public static readonly Color TextOutline = Color.FromBytes(40, 20, 70, 220);
    /// <summary>The outline of the big words: the title and the banners.</summary>
    public static readonly Color TitleOutline = Color.FromBytes(120, 40, 140);
    public static readonly Color Warning = Color.FromBytes(240, 80, 80);
    /// <summary>The ring around the focused button and the keyboard's cursor on the board and the map.</summary>
    public static readonly Color Focus = Color.FromBytes(120, 240, 255);
    /// <summary>The cursor holding a piece for a swap.</summary>
    public static readonly Color FocusPicked = Color.FromBytes(255, 236, 120);

    // Stars and rewards.
    public static readonly Color Gold = Color.FromBytes(255, 210, 70);
    public static readonly Color GoldDark = Color.FromBytes(184, 110, 10);
    /// <summary>The lower end of the star bar's fill.</summary>
    public static readonly Color GoldDeep = Color.FromBytes(230, 140, 30);
    public static readonly Color StarOutline = Color.FromBytes(150, 80, 10);
    /// <summary>A star not won yet on the menus.</summary>
    public static readonly Color StarOff = Color.FromBytes(90, 70, 140);
    /// <summary>The star bar's track and the empty star marks on it.</summary>
    public static readonly Color StarTrack = Color.FromBytes(20, 12, 50, 220);
    public static readonly Color StarSlot = Color.FromBytes(90, 70, 150);
    public static readonly Color StarSlotOutline = Color.FromBytes(20, 12, 50);

    // House adverts.
    /// <summary>The dark band behind an advert card's words, so they read over any world's backdrop.</summary>
    public static readonly Color AdvertBand = Color.FromBytes(12, 8, 34, 200);
    /// <summary>A dot of the rewarded video's progress ring still to come.</summary>
    public static readonly Color RingTrack = Color.FromBytes(90, 70, 150, 160);
    /// <summary>The dark disc under each prize on the wheel, so pale pictures read on any slice.</summary>
    public static readonly Color WheelIconBack = Color.FromBytes(24, 12, 56, 150);
    public static readonly Color WheelIconRim = Color.FromBytes(255, 240, 200, 160);
}
