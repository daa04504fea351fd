using Glint.Platform;
using System.Globalization;

namespace Glint.Game.Art;

/// <summary>
/// The picture a player shares of a won level: the level's number on a marker like the map's, the stars earned out
/// of three, and the score under them, on the game's panel. Drawn from shapes, so it needs no font.
/// </summary>
public static class ResultCardPainter
{
    public const int Width = 720, Height = 400;
    /// <summary>Where the card puts its parts, for those who look at the picture.</summary>
    public const float MarkerX = 190, MarkerY = 200, StarsY = 150, ScoreY = 300;
    public static float StarX(int i) => 392 + (i * 118);

    public static PixelImage Paint(int level, int stars, int score)
    {
        using var cv = new Canvas(Width, Height);
        var card = Shapes.RoundBox(Width / 2f, Height / 2f, (Width / 2f) - 6, (Height / 2f) - 6, 40);
        cv.Fill(card, Paints.Vertical(0, Height, Theme.PanelTop, Theme.PanelBottom));
        cv.Fill(card.Ring(2.5f), Theme.PanelOutline);
        cv.Fill(card.Grow(-12f).Ring(1.5f), Theme.Gold.WithAlpha(0.55f));

        Marker(cv, level);
        for (int i = 0; i < 3; i++)
        {
            using var star = UiPainter.Star(i < stars);
            cv.Draw(star, (int)StarX(i) - 64, (int)StarsY - 64);
        }
        Number(cv, score, StarX(1), ScoreY, 1.7f, Theme.Gold);
        return cv.ToImage();
    }

    // The open marker of the map, larger, with the level's number in white.
    private static void Marker(Canvas cv, int level)
    {
        var rim = Shapes.Circle(MarkerX, MarkerY, 130f);
        var face = Shapes.Circle(MarkerX, MarkerY, 104f);
        cv.Shadow(rim, 0, 8f, 10f, 0.5f);
        cv.Fill(rim, Paints.Vertical(MarkerY - 130, MarkerY + 130, Palette.Map.MarkerRim.Shade(0.3f), Palette.Map.MarkerRim, Palette.Map.MarkerRimDark));
        cv.Fill(face, Paints.Radial(MarkerX - 24, MarkerY - 44, 150f, Palette.Map.MarkerOpen.Shade(0.35f), Palette.Map.MarkerOpen, Palette.Map.MarkerOpenDark));
        cv.Fill(face.Ring(2f), Palette.Map.MarkerOpenDark.Shade(-0.3f).WithAlpha(0.8f));
        Paints.Highlight(cv, face, MarkerX, MarkerY, 104f, 0.6f);
        int digits = level.ToString(CultureInfo.InvariantCulture).Length;
        Number(cv, level, MarkerX, MarkerY + 4, digits <= 2 ? 3.2f : digits == 3 ? 2.4f : 1.8f, Color.White);
    }

    /// <summary>A whole number in the game's stroked digits, centred on (cx, cy), with a dark edge.</summary>
    private static void Number(Canvas cv, int value, float cx, float cy, float k, Color colour)
    {
        var text = Math.Max(0, value).ToString(CultureInfo.InvariantCulture);
        float advance = 27f * k;
        float left = cx - ((text.Length - 1) * advance / 2f);
        var parts = new Sdf[text.Length];
        for (int i = 0; i < text.Length; i++) parts[i] = Digits.Digit(text[i] - '0', left + (i * advance), cy, k);
        var number = Shapes.Union(parts);
        cv.Fill(number.Grow(3.5f * k), Theme.TextOutline, soft: 1f);
        cv.Fill(number, colour);
    }
}
