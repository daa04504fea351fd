/*
 * Plays a level through the game harness, using the same buttons and pointer presses a player
 * would, and checks what boosts do to the pieces and to the stored boost counts. Board gives most
 * tests a settled level; the package test opens the pre-play menu itself, because its boost is
 * picked before play begins. Pieces are held by reference across the action, so the checks
 * afterwards concern the same objects and not their replacements.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;
/// <summary>Boosts and the win show on a real board.</summary>
public sealed class BoardBoostTests
{
    private const string Bar = "Canvas/HUD/Boosts/";

    /// <summary>
    /// The caller owns the harness and must dispose it. Settle runs before it is returned, so tests
    /// start from a board at rest.
    /// </summary>
    private static GameHarness Board(Target mode = Target.SCORE, int moves = 20)
    {
        var h = new GameHarness(7).WithLevel(1, Level(mode, LIMIT.MOVES, moves));
        h.Play(1);
        h.Settle();
        return h;
    }

    /// <summary>
    /// Builds a new list on each call, leaving out tagged objects that are inactive or carry no
    /// Item.
    /// </summary>
    private static List<Item> Pieces(GameHarness h)
    {
        var list = new List<Item>();
        foreach (var go in h.World.FindAllWithTag(Item.TagName))
            if (go.GetComponent<Item>() is { } it && go.ActiveInHierarchy) list.Add(it);
        return list;
    }

    [Fact]
    public void Packages_chosen_before_the_level_become_five_packages_and_cost_one()
    {
        using var h = new GameHarness(5).WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 20));
        // The menu is opened as if from the map, with the level to play read from the store, so
        // both are set first.
        h.LM.gameStatus = GameState.Map;
        h.Store.SetInt("OpenLevel", 1);
        Glint.Game.Scenes.Windows.OpenMenuPlay();
        h.RunFor(0.5f);
        int packages = h.Store.GetInt("Packages");
        h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Boost1");
        h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play");
        h.Until(() => h.LM.gameStatus == GameState.Playing, 20, "playing");

        int count = 0;
        // A piece still waiting to turn counts through nextType; the "or" keeps one that matches
        // both ways from counting twice.
        foreach (var it in Pieces(h)) if (it.currentType == ItemsTypes.PACKAGE || it.nextType == ItemsTypes.PACKAGE) count++;
        Assert.Equal(5, count);
        Assert.Equal(packages - 1, h.Store.GetInt("Packages"));
    }

    [Fact]
    public void The_bomb_on_a_striped_piece_destroys_it_and_fires_its_line()
    {
        using var h = Board();
        var target = h.LM.GetSquare(2, 2)!.item!;
        target.SetKindImmediately(target.color, ItemsTypes.HORIZONTAL_STRIPPED);
        // The row is collected before the bomb falls, since GetSquare would later return whatever
        // has dropped into those cells.
        var row = new List<Item>();
        for (int c = 0; c < 5; c++) row.Add(h.LM.GetSquare(c, 2)!.item!);
        int bombs = h.Store.GetInt("Bomb");
        h.Host.ClickButton(Bar + "Bomb");

        h.Host.PressWorld(h.CellPosition(2, 2));
        h.Frames(1);
        h.Host.Release();
        h.Frames(1);
        h.Until(() => !target.GameObject.IsAlive() || target.destroying, 5, "tapped piece destroyed");
        h.Settle();

        Assert.Equal(bombs - 1, h.Store.GetInt("Bomb"));
        // IsAlive is tested first, so the square of a destroyed piece is never read.
        foreach (var it in row) Assert.True(!it.IsAlive() || it.square.row != 2 || it.destroying, "the whole row went");
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
    }

    [Fact]
    public void The_hand_swap_stands_without_a_run_and_costs_no_move()
    {
        using var h = Board();
        int hands = h.Store.GetInt("Hand");
        int limit = h.LM.Limit;
        var a = h.LM.GetSquare(0, 0)!.item!;
        h.Host.ClickButton(Bar + "Hand");

        h.Host.PressWorld(h.CellPosition(0, 0));
        h.Frames(1);
        // The swap is a drag: press on column 0, move to column 1 with the button held, then
        // release.
        h.Host.PointerToWorld(h.CellPosition(1, 0));
        h.Frames(3);
        h.Host.Release();
        h.Frames(1);
        h.Settle();

        Assert.Equal(limit, h.LM.Limit);
        Assert.Equal(hands - 1, h.Store.GetInt("Hand"));
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        // The swapped piece must stand in column 1, unless the swap made a run that took it away.
        Assert.True(!a.IsAlive() || a.square.col == 1 || a.destroying);
    }

    [Fact]
    public void The_win_show_turns_eight_pieces_striped_then_sets_them_off()
    {
        using var h = Board();
        // Score is static, so it is set on the class. With Limit set to 0 by hand, the level can
        // end without any moves being played.
        LevelManager.Score = 100;
        h.LM.Limit = 0;
        h.LM.CheckWinLose();
        Assert.Equal(0, h.LM.Limit);
        // The set gathers pieces over many polls and holds each once, so one that goes off early
        // still counts. Polling stops at eight or more, and the equality below then refuses a
        // ninth seen in that same poll.
        var striped = new HashSet<Item>();
        h.Until(() =>
        {
            foreach (var it in Pieces(h))
                if (it.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED) striped.Add(it);
            return striped.Count >= 8;
        }, 8, "eight striped pieces");
        Assert.Equal(8, striped.Count);
        h.Until(() => h.LM.gameStatus == GameState.Win, 60, "win");
        // After the win, each gathered piece must be gone, on its way out, or left with type NONE.
        Assert.DoesNotContain(striped, it => it.IsAlive() && !it.destroying && it.currentType != ItemsTypes.NONE);
    }
}
