/*
 * Builds a level's marker on the map as a tree of nodes, and separately the map's bottom bar.
 * Pictures, digits, stars and badge are made first, because the MapLevel added near the end takes
 * references to them. MarkerEase comes last, as it needs that MapLevel, and scales the body, label
 * and badge nodes as the marker's own scale changes. Sorting orders from 10 to 16 decide what
 * covers what, so a new picture has to fit into that range.
 */
using System.Globalization;
using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>One level's marker: the disc with its number, the lock, both star groups and the goal badge.</summary>
public static class MapMarkers
{
    /// <summary>
    /// Offsets from the marker's centre, indexed by star 0 to 2. All three lie about 0.75 away, so
    /// they form a shallow arc: the outer ones at (±0.36, -0.66), the middle one at (0, -0.74).
    /// </summary>
    private static readonly float[] StarX = [-0.36f, 0f, 0.36f];
    private static readonly float[] StarY = [-0.66f, -0.74f, -0.66f];
    private const float StarScale = 0.34f;

    public static MapLevel Build(GameObject chunk, int n)
    {
        var w = chunk.World;
        var at = MapLayout.At(n);
        var go = new GameObject("Level" + n.ToString(CultureInfo.InvariantCulture), chunk, w) { LocalPosition = new Vector3(at, 0) };
        // The pictures hang under "Body" (and the label and badge beside it), whose own scale eases the marker's changes.
        var body = new GameObject("Body", go, w);
        body.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapMarker, 0), SortingOrder = 10 });
        var pivot = new GameObject("Pivot", go, w);

        var label = new GameObject("Label", go, w) { LocalPosition = new Vector3(0, 0.02f, 0) };
        // The three digit renderers start without a sprite; MapLevelNumber receives them with the
        // ten pictures, where the index is the digit itself.
        var number = new GameObject("Number", label, w);
        var slots = new SpriteRenderer[3];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new GameObject("Digit" + i.ToString(CultureInfo.InvariantCulture), number, w).AddComponent(new SpriteRenderer { SortingOrder = 12 });
        var digits = new Sprite?[10];
        for (int d = 0; d < 10; d++) digits[d] = GameSprites.Of(ArtKind.MapDigit, d);
        var levelNum = number.AddComponent(new MapLevelNumber { Digits = digits, Slots = slots, Advance = 0.25f });

        // Being under Body, the lock eases along with it; orders 13 and 14 put the disc and its
        // padlock over the digits at 12.
        var lockNode = new GameObject("Lock", body, w);
        lockNode.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapMarker, 1), SortingOrder = 13 });
        var padlock = new GameObject("Padlock", lockNode, w) { LocalScale = new Vector3(0.62f, 0.62f, 1) };
        padlock.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.IconLock), SortingOrder = 14, Color = Theme.TextDim });

        // Each filled star shares its place with an empty one and covers it by sorting one higher.
        // The empty ones are kept as renderers because MarkerEase switches those off while the
        // level is locked.
        var stars = new GameObject("Stars", body, w);
        var filled = new GameObject[3];
        var slotPictures = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            slotPictures[i] = Star(stars, "Slot" + (i + 1).ToString(CultureInfo.InvariantCulture), i, GameSprites.StarEmpty, 15).GetComponent<SpriteRenderer>()!;
            filled[i] = Star(stars, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), i, GameSprites.StarFilled, 16);
        }
        // The solid group: one picture per count, each a row of won and empty stars.
        var solid = new GameObject("SolidStars", body, w);
        solid.SetActive(false);
        var solidCounts = new GameObject[4];
        // Runs to 3 inclusive, since no stars is a row too: s = 2 gives filled, filled, empty.
        for (int s = 0; s <= 3; s++)
        {
            var row = new GameObject("SolidStars" + s.ToString(CultureInfo.InvariantCulture), solid, w);
            for (int i = 0; i < 3; i++) Star(row, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), i, i < s ? GameSprites.StarFilled : GameSprites.StarEmpty, 16);
            solidCounts[s] = row;
        }

        var target = new GameObject("Target", go, w) { LocalPosition = new Vector3(0.5f, 0.46f, 0) };
        var badge = target.AddComponent(new SpriteRenderer { SortingOrder = 15 });
        var goalSprites = new Sprite?[5];
        for (int g = 0; g < 5; g++) goalSprites[g] = GameSprites.Of(ArtKind.MapGoal, g);
        target.AddComponent(new MapTargetIcon { targetSprite = goalSprites, image = badge });

        var level = go.AddComponent(new MapLevel
        {
            Number = n,
            PathPivot = pivot,
            Lock = lockNode,
            Padlock = padlock,
            StarsHoster = stars,
            Star1 = filled[0],
            Star2 = filled[1],
            Star3 = filled[2],
            SolidStarsHoster = solid,
            SolidStars0 = solidCounts[0],
            SolidStars1 = solidCounts[1],
            SolidStars2 = solidCounts[2],
            SolidStars3 = solidCounts[3],
            levelNum = levelNum,
        });
        // Parts leaves out the marker's own node, because MarkerEase reads that node's scale as
        // its target. If it jumps from 1 to 1.2, the parts start near 1 / 1.2 = 0.83, so the
        // marker still looks its old size and then grows.
        go.AddComponent(new MarkerEase { Marker = level, Parts = [body, label, target], Slots = slotPictures });
        return level;
    }

    /// <summary>
    /// The index must be 0 to 2, as it picks the offsets; it also turns the stars by 14, 0 and -14
    /// so they fan out.
    /// </summary>
    private static GameObject Star(GameObject parent, string name, int i, Sprite sprite, int order)
    {
        var go = new GameObject(name, parent, parent.World)
        {
            LocalPosition = new Vector3(StarX[i], StarY[i], 0),
            LocalScale = new Vector3(StarScale, StarScale, 1),
            LocalRotation = (1 - i) * 14f,
        };
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return go;
    }
}

/// <summary>The map's bottom bar, fixed while the map scrolls; the counters are in the top bar.</summary>
public static class MapBars
{
    public static void Build(GameObject canvas)
    {
        var gui = canvas.AddComponent<GUIEvents>();
        // Buttons 190 wide at 220 steps leave gaps of 30 and span -315 to 315, inside the 720
        // panel.
        var bottom = Panel(canvas, "BottomBar", 0, -592, 720, 112, Theme.BarTop, Theme.BarBottom, 24);
        Button(bottom, "Settings", "map.settings", -220, 0, gui.Settings1, 190, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Button(bottom, "MainMenu", "map.menu", 0, 0, gui.MainMenu, 190, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Button(bottom, "Wheel", "map.wheel", 220, 0, gui.SpinMenu, 190, 70);
    }
}
