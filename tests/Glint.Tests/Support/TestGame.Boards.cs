using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Support;

/// <summary>The ways a test gets a board: built bare, played from a grid, or started from a level text.</summary>
public static partial class TestGame
{
    /// <summary>Builds a board straight from a level text, the way the level start does, without pieces.</summary>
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
        // Layout fixtures may be boards no one could play (one cell, all holes): format rules only.
        lm.ParseLevelText(levelText);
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

    /// <summary>A level built from a grid, played the real way, with the pieces painted as the grid says.</summary>
    public static GameHarness PlayGrid(string grid, int seed = 1, LIMIT limit = LIMIT.MOVES, int amount = 30, int colors = 5)
    {
        var h = new GameHarness(seed).WithLevel(1, Level(grid, limit: limit, amount: amount, colors: colors)).Play(1);
        Paint(h.LM, grid);
        h.World.Audio.ClearHistory();
        return h;
    }

    /// <summary>Prepares level 1 from the text the way the menu does and waits for the board's slide-in to end in play.</summary>
    public static GameHarness StartLevel(string level, int seed = 1)
    {
        var h = new GameHarness(seed).WithLevel(1, level);
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel(1);
        h.LM.gameStatus = GameState.PrepareGame;
        h.Until(() => h.LM.gameStatus == GameState.Playing, 10, "level playing");
        return h;
    }

    /// <summary>Presses a piece and moves the pointer by (dc, dr) cells' worth of half a cell, then releases.</summary>
    public static void Drag(GameHarness h, int col, int row, int dc, int dr, float distance = 0.6f)
    {
        var from = h.CellPosition(col, row);
        h.Host.PressWorld(from);
        h.Frames(1);
        h.Host.PointerToWorld(from + new Vector3(dc * distance, -dr * distance, 0));
        h.Frames(2);
        h.Host.Release();
        h.Frames(1);
    }

    public static Square Cell(this GameHarness h, int col, int row) =>
        h.LM.GetSquare(col, row, false) ?? throw new InvalidOperationException($"no cell {col},{row}");

    public static Item? At(GameHarness h, int col, int row) => h.LM.GetSquare(col, row)?.item;

    /// <summary>The live pieces on the board.</summary>
    public static IEnumerable<Item> Pieces(GameHarness h) =>
        h.World.FindAllWithTag(Item.TagName).Select(g => g.GetComponent<Item>()).OfType<Item>().Where(i => i.IsAlive());

    public static Sprite? SpriteOf(GameObject go) => go.GetComponent<SpriteRenderer>()?.Sprite;

    /// <summary>A piece object that never wakes up: enough for the judge to look at its kind and colour.</summary>
    public static Item LoosePiece(World world, int color, ItemsTypes kind)
    {
        var go = new GameObject("Loose", null, world);
        go.SetActive(false);
        var it = go.AddComponent<Item>();
        it.color = color;
        it.currentType = kind;
        return it;
    }

    public static int Icons(World world)
    {
        int n = 0;
        foreach (var r in world.Roots) if (r.Name == "TargetIcon") n++;
        return n;
    }
}
