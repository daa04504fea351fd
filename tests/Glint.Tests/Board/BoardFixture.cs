using Glint.Game;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

/// <summary>Builds a board straight from a level text, the way the level start does, without pieces.</summary>
public static class BoardFixture
{
    /// <summary>A level text around an ASCII grid of two-digit cell tokens.</summary>
    public static string Level(string grid, int mode = 0, int limitType = 0, int colors = 5, string extra = "", string stars = "100/200/300")
    {
        var rows = grid.Trim().Split('\n').Select(r => r.Trim()).ToArray();
        int cols = rows[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        return $"MODE {mode}\nSIZE {cols}/{rows.Length}\nLIMIT {limitType}/30\nCOLOR LIMIT {colors}\nSTARS {stars}\n{extra}" +
               string.Join("\n", rows) + "\n";
    }

    public static GameHarness Build(string levelText, int seed = 1)
    {
        var h = new GameHarness(seed);
        Build(h, levelText);
        return h;
    }

    public static void Build(GameHarness h, string levelText)
    {
        var lm = h.LM;
        // As a prepared level does: no score carried over from an earlier game.
        LevelManager.Score = 0;
        lm.EnableMap(false);
        lm.ProcessGameDataFromString(levelText);
        Assert.True(lm.levelLoaded);
        lm.GenerateLevel();
        lm.GenerateOutline();
        h.Frames(1);
    }

    /// <summary>Fills every empty cell as the first fill does and runs the pieces' start sequences.</summary>
    public static void Fill(GameHarness h)
    {
        h.LM.GenerateNewItems(false);
        h.Frames(1);
    }

    public static Square Cell(this GameHarness h, int col, int row) =>
        h.LM.GetSquare(col, row, false) ?? throw new InvalidOperationException($"no cell {col},{row}");

    public static Sprite? SpriteOf(GameObject go) => go.GetComponent<SpriteRenderer>()?.Sprite;

    public static IEnumerable<Item> Pieces(GameHarness h) =>
        h.World.FindAllWithTag(Item.TagName).Select(g => g.GetComponent<Item>()!).Where(i => i.IsAlive());
}
