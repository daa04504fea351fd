/*
 * Drags 500 random swaps through one seeded game on a board with obstacles and holes, and checks
 * after each that pieces and cells still agree. The loop waits for the board to be released, takes
 * a pair from PickLegalSwap, drags it by pointer, waits for rest and then looks at the pieces that
 * are not being destroyed. PickLegalSwap tries its swaps on the live cells, so it runs only at
 * rest and has to leave the cells as it found them.
 */
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Engine;

public sealed class SoakTests
{
    // Every obstacle kind, holes, tiles and a two-hit tile on a 9 × 9 board.
    private const string Level = """
        MODE 0
        SIZE 9/9
        LIMIT 0/1000
        COLOR LIMIT 5
        STARS 100000000/200000000/300000000
        10 10 10 10 10 10 10 10 10
        10 14 10 10 16 10 10 14 10
        10 10 20 20 10 50 50 10 10
        00 10 10 13 10 13 10 10 00
        10 10 17 10 10 10 10 10 10
        10 20 10 10 00 10 10 20 10
        10 10 10 14 10 10 13 10 10
        10 13 10 10 10 10 10 17 10
        10 10 20 10 10 10 20 10 10
        """;

    [Fact]
    public void Seeded_bot_makes_500_legal_swaps_and_the_board_always_comes_to_rest()
    {
        using var h = new GameHarness(7).WithLevel(1, Level).Play(1);
        var rng = new Random(7);
        var lm = h.LM;
        int idle = 0;
        for (int move = 0; move < 500; move++)
        {
            h.Until(() => lm.gameStatus == GameState.Playing && !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished(), 30f, $"board released before move {move}");
            var pick = PickLegalSwap(lm, rng);
            if (pick == null)
            {
                // No move left: the reshuffle comes within a couple of seconds.
                Assert.True(++idle < 60, "the board stayed without moves");
                h.RunFor(1f);
                // Cancels the loop's own step, so a wait is not counted among the 500 swaps. The
                // idle count is not set back after a swap: 59 waits pass over the whole run and
                // the 60th fails.
                move--;
                continue;
            }
            var (col, row, dc, dr) = pick.Value;
            TestGame.Drag(h, col, row, dc, dr);
            h.Until(() => !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished(), 30f, $"board released after move {move}");
            foreach (var p in TestGame.Pieces(h))
            {
                if (p.destroying) continue;
                // The link is checked both ways: of two pieces that name the same cell, one fails
                // here, because the cell holds only one.
                Assert.True(p.square != null && p.square.item == p, $"move {move}: a piece without a cell: {Describe(p)}");
                // At rest every piece is drawn on its own cell.
                var cell = p.square!.GameObject.Position;
                Assert.True(MathF.Abs(cell.X - p.GameObject.Position.X) < 0.05f && MathF.Abs(cell.Y - p.GameObject.Position.Y) < 0.05f,
                    $"move {move}: a piece drawn away from its cell: {Describe(p)}");
            }
        }
    }

    /// <summary>
    /// Runs for passing pieces too, since the message is built before the assert is called, so it
    /// must cope with a null square.
    /// </summary>
    private static string Describe(Item p) =>
        $"{p.currentType} colour {p.COLOR} at {p.GameObject.Position}, cell {p.square?.col},{p.square?.row} ({p.square?.type}) holds " +
        $"{(p.square?.item == null ? "nothing" : p.square.item.currentType + " colour " + p.square.item.COLOR)}, falling {p.falling}, appeared {p.appeared}";

    // A random pair of neighbours that would make a run, tried in the cells and put back at once.
    private static (int, int, int, int)? PickLegalSwap(LevelManager lm, Random rng)
    {
        for (int tries = 0; tries < 10000; tries++)
        {
            int c = rng.Next(lm.maxCols), r = rng.Next(lm.maxRows);
            bool across = rng.Next(2) == 0;
            int dc = across ? 1 : 0, dr = across ? 0 : 1;
            var a = lm.GetSquare(c, r);
            var b = lm.GetSquare(c + dc, r + dr);
            if (a?.item == null || b?.item == null || a.type == SquareTypes.WIREBLOCK || b.type == SquareTypes.WIREBLOCK) continue;
            var ia = a.item;
            var ib = b.item;
            if (ia.currentType == ItemsTypes.INGREDIENT || ib.currentType == ItemsTypes.INGREDIENT) continue;
            a.item = ib;
            b.item = ia;
            // Two special pieces, or a colour bomb with any piece but an ingredient, count as
            // legal without a run: a striped piece beside a package is enough.
            bool runs = a.FindMatchesAround().Count > 0 || b.FindMatchesAround().Count > 0 ||
                        (ia.currentType != ItemsTypes.NONE && ib.currentType != ItemsTypes.NONE) ||
                        ia.currentType == ItemsTypes.BOMB || ib.currentType == ItemsTypes.BOMB;
            a.item = ia;
            b.item = ib;
            if (runs) return (c, r, dc, dr);
        }
        // Null means 10000 random tries found nothing, which is not proof that no move exists; the
        // caller just waits and asks again.
        return null;
    }
}
