/*
 * Builds two windows under the canvas root: the paged how-to-play dialog and the panel with a
 * single picture and a play button. Tutorial lays out five pages, of which the first starts
 * active, and hands them with the counter and button labels to a Tutorial component whose Back and
 * Next serve the buttons. Each page takes a drawing callback that fills its inset, with
 * coordinates measured from the inset's centre. TutorialGame reuses the swap picture without its
 * result line.
 */
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

// The how-to-play pages and the first level's tutorial panel, drawn from the game's own pieces.
public static partial class Windows
{
    /// <summary>
    /// Spacing of the pictures' grid. A piece defaults to Cell - 8 = 76, which leaves a gap of 8
    /// between neighbours.
    /// </summary>
    private const float Cell = 84;

    private static void Tutorial(GameObject root)
    {
        // Half of 940 is 470, just under TallPanelHalf, so the close badge gets the 22 inset; a
        // height of 960 or more would switch it to 46.
        var (am, p) = Dialog(root, "Tutorial", "tutorial.title", 640, 940);
        // Made before the buttons because they bind to this instance's Back and Next, but added to
        // the window last, once its fields are set.
        var tutorial = new Tutorial();
        var pages = new List<GameObject>
        {
            Page(p, 1, "tutorial.page1", g => SwapPicture(g, true)),
            Page(p, 2, "tutorial.page2", g => LinePicture(g, 4, GameSprites.StripedH(0))),
            Page(p, 3, "tutorial.page3", g => LinePicture(g, 5, GameSprites.ColorBomb)),
            Page(p, 4, "tutorial.page4", CrossPicture),
            Page(p, 5, "tutorial.page5", GoalsPicture),
        };
        tutorial.sprites = pages.ToArray();
        tutorial.counter = Text(p, "Page", "", 0, -300, CaptionSize, Theme.TextDim, 200);
        var back = Button(p, "Back", "tutorial.back", -170, -390, tutorial.Back, 220, 88, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        var next = Button(p, "Next", "tutorial.next", 170, -390, tutorial.Next, 220, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        tutorial.backLabel = back.GameObject.Find("Label")?.GetComponent<UiText>();
        tutorial.nextLabel = next.GameObject.Find("Label")?.GetComponent<UiText>();
        am.GameObject.AddComponent(tutorial);
    }

    /// <summary>A page: an inset with its picture, and two lines of caption under it.</summary>
    private static GameObject Page(GameObject panel, int n, string captionKey, Action<GameObject> picture)
    {
        var page = Node(panel, "Page" + n);
        var inset = Panel(page, "Picture", 0, 110, 560, 420, Theme.Inset, Theme.Inset, 24);
        picture(inset);
        // Wrapped to the panel, three lines at most at this size.
        var label = Text(page, "Caption", "", 0, -195, 30, Theme.Text, 580).Say(() => DialogWindow.Wrap(Strings.Get(captionKey), 36));
        // Three lines of 36 make 108, so the caption spans -141 to -249, between the inset's
        // bottom at -100 and the page counter at -300.
        label.Size = new System.Numerics.Vector2(580, 3 * 30 * 1.2f);
        page.SetActive(n == 1);
        return page;
    }

    /// <summary>
    /// Column and row are in cells and may be fractions; the row is negated so that larger rows lie
    /// lower.
    /// </summary>
    private static void Piece(GameObject parent, string name, Sprite sprite, float col, float row, float size = Cell - 8) =>
        Image(parent, name, sprite, col * Cell, -row * Cell, size, size);

    private static void Arrow(GameObject parent, string name, string glyph, float x, float y, float size = 64) =>
        Text(parent, name, glyph, x, y, size, Theme.Gold, 100);

    // Two rows; the blue piece moves down and the red one under it up, making three reds in the top row.
    private static void SwapPicture(GameObject g, bool result)
    {
        int[] top = { 0, 0, 3, 1 }, bottom = { 2, 4, 0, 2 };
        for (int c = 0; c < 4; c++)
        {
            Piece(g, $"Top{c}", GameSprites.Piece(top[c]), c - 1.5f, -0.8f);
            Piece(g, $"Bottom{c}", GameSprites.Piece(bottom[c]), c - 1.5f, 0.8f);
        }
        // Stands on column 2, where 2 - 1.5 = 0.5 cell; it must move along if the swapped pair
        // changes column.
        Arrow(g, "Swap", "⇅", 0.5f * Cell, 0, 52);
        if (result) Tr(g, "Result", "tutorial.three_reds", 0, -170, CaptionSize, Theme.TextDim, 500);
    }

    // A line of n pieces, an arrow, and the special piece it leaves.
    private static void LinePicture(GameObject g, int n, Sprite special)
    {
        float size = n == 5 ? 66 : 74;
        // Dividing by 2f keeps an even run centred: four pieces step by 80 and stand at -120, -40,
        // 40 and 120.
        for (int c = 0; c < n; c++) Image(g, "Run" + c, GameSprites.Piece(0), (c - (n - 1) / 2f) * (size + 6), 70, size, size);
        Arrow(g, "Makes", "↓", 0, -30);
        Image(g, "Special", special, 0, -120, 96, 96);
    }

    // An L of five reds: three across and three down sharing the corner.
    private static void CrossPicture(GameObject g)
    {
        for (int c = 0; c < 3; c++) Piece(g, "Across" + c, GameSprites.Piece(0), c - 2.2f, -1f);
        // Starts at 1 because the corner is already drawn as Across0.
        for (int r = 1; r < 3; r++) Piece(g, "Down" + r, GameSprites.Piece(0), -2.2f, r - 1f);
        Arrow(g, "Makes", "→", 0.6f * Cell, 0);
        Image(g, "Special", GameSprites.Package(0), 1.8f * Cell, 0, 100, 100);
    }

    // The four kinds of goal with their pictures.
    private static void GoalsPicture(GameObject g)
    {
        (Sprite sprite, string text)[] goals =
        {
            (GameSprites.StarFilled, "tutorial.goal_score"),
            (GameSprites.Piece(3), "tutorial.goal_collect"),
            (GameSprites.Ingredient(1), "tutorial.goal_ingredients"),
            (GameSprites.Tile, "tutorial.goal_tiles"),
        };
        for (int i = 0; i < goals.Length; i++)
        {
            // Fills two columns, then the second row; a fifth goal would land on the third one's
            // place.
            float x = i % 2 == 0 ? -130 : 130, y = i < 2 ? 90 : -100;
            Image(g, "Goal" + (i + 1), goals[i].sprite, x, y + 20, 90, 90);
            Tr(g, "GoalText" + (i + 1), goals[i].text, x, y - 55, CaptionSize, Theme.Text, 250);
        }
    }

    private static void TutorialGame(GameObject root)
    {
        var am = Window(root, "TutorialGame");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 640);
        Tr(p, "Title", "tutorialgame.title", 0, 250, TitleSize, Theme.Gold, 560);
        var pic = Panel(p, "Picture", 0, 50, 440, 240, Theme.Inset, Theme.Inset, 24);
        SwapPicture(pic, false);
        // Scales the inset itself, so its 440 by 240 frame shows as 374 by 204 with the pieces
        // shrunk to match.
        pic.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1);
        Tr(p, "Caption1", "tutorialgame.caption1", 0, -110, BodySize, Theme.Text, 580);
        Tr(p, "Caption2", "tutorialgame.caption2", 0, -155, BodySize, Theme.Text, 580);
        Button(p, "Play", "tutorialgame.play", 0, -250, am.Play, 280, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }
}
