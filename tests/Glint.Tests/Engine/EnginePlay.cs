using System.Numerics;
using Glint.Game;
using Glint.Tests.Support;

namespace Glint.Tests.Engine;

/// <summary>A level built from a grid, played the real way, with the pieces painted as the grid says.</summary>
public static class EnginePlay
{
    public static GameHarness Start(string grid, int seed = 1, string limit = "0/30", int colors = 5)
    {
        var h = new GameHarness(seed).WithLevel(1, BoardGrid.LevelText(grid, colors, limit)).Play(1);
        BoardGrid.Paint(h.LM, grid);
        h.World.Audio.ClearHistory();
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

    public static Item? At(GameHarness h, int col, int row) => h.LM.GetSquare(col, row)?.item;

    public static IEnumerable<Item> Pieces(GameHarness h) =>
        h.World.FindAllWithTag(Item.TagName).Select(go => go.GetComponent<Item>()).OfType<Item>();
}
