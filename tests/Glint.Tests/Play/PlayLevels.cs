using System.Globalization;
using Glint.Game;
using Glint.Platform;
using Glint.Tests.Support;

namespace Glint.Tests.Play;

/// <summary>Small level texts and a start that reaches Playing with or without a board.</summary>
public static class PlayLevels
{
    /// <summary>A 5 x 5 open board; counts and items as "a/b/..." (empty for none).</summary>
    public static string Level(Target mode, LIMIT limit, int amount, string stars = "100/200/300", string counts = "", string items = "")
    {
        var t = string.Create(CultureInfo.InvariantCulture, $"MODE {(int)mode}\nSIZE 5/5\nLIMIT {(int)limit}/{amount}\nCOLOR LIMIT 5\nSTARS {stars}\n");
        if (counts.Length > 0) t += "COLLECT COUNT " + counts + "\n";
        if (items.Length > 0) t += "COLLECT ITEMS " + items + "\n";
        for (int r = 0; r < 5; r++) t += "11 11 11 11 11\n";
        return t;
    }

    /// <summary>Prepares level 1 from the text the way the menu does and waits for the board's slide-in to end in play.</summary>
    public static GameHarness Start(string level, int seed = 1)
    {
        var h = new GameHarness(seed).WithLevel(1, level);
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        h.LM.gameStatus = GameState.PrepareGame;
        h.Until(() => h.LM.gameStatus == GameState.Playing, 10, "level playing");
        return h;
    }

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
