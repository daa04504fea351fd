/*
 * Checks that keys and gamepad drive the board as the pointer does. The swap tests play the same
 * grid with the same seed twice, once by drag and once through the cursor, and compare the two
 * strings that Outcome makes of the finished games. Cursor fetches the board's cursor and Steer
 * walks it with arrow keys; picking a piece turns the next direction from a step into a swap. The
 * other tests cover the cursor's limits, its way around holes, and the number keys for boosts.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Input;

/// <summary>The keyboard's cursor swaps pieces exactly as a drag does, and the number keys press the boost buttons.</summary>
public sealed class BoardKeysTests
{
    // Column 1 holds two reds over the cell (1,2): the red at (0,2) moved right makes three. (4,4) is caged.
    private const string Grid = "1 0 2 3 4|2 0 3 4 1|0 3 4 1 2|3 4 1 2 0|4 1 0 2 3w";

    /// <summary>
    /// Each row is a label, the column and row of the piece, and the direction it is moved in;
    /// exactly one of the last two numbers is not zero. Refused and impossible swaps are listed
    /// too, since they must match the drag in sounds and move count as well.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Moves => new()
    {
        { "makes a run", 0, 2, 1, 0 },
        { "the same swap from the other side", 1, 2, -1, 0 },
        { "makes nothing and slides back", 3, 0, 0, 1 },
        { "off the board", 0, 0, -1, 0 },
        { "into a cage", 3, 4, 1, 0 },
        { "out of a cage", 4, 4, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_key_swap_is_the_drag_swap(string what, int col, int row, int dc, int dr)
    {
        // One game at a time: the level manager is the running world's.
        var byDrag = Outcome(TestGame.PlayGrid(Grid, seed: 4), h => TestGame.Drag(h, col, row, dc, dr));
        var byKeys = Outcome(TestGame.PlayGrid(Grid, seed: 4), h =>
        {
            var cursor = Cursor(h);
            // The way is worked out from where the cursor stands, not from an assumed start: from
            // (2,2) to (3,0) it is one Right and two Ups.
            Steer(h, col - cursor.Col, row - cursor.Row);
            Assert.Equal((col, row), (cursor.Col, cursor.Row));
            h.Host.TapKey(Key.Space);
            h.Host.TapKey(dc < 0 ? Key.Left : dc > 0 ? Key.Right : dr < 0 ? Key.Up : Key.Down);
            h.Settle();
            // The pick must end even when the swap was refused or led off the board, or the next
            // arrow would swap again instead of moving the cursor.
            Assert.False(cursor.Picked, what);
        });

        Assert.Equal(byDrag, byKeys);
    }

    [Theory]
    [InlineData(0, 2, 1, 0)]
    [InlineData(3, 0, 0, 1)]
    public void A_pad_swap_is_the_drag_swap(int col, int row, int dc, int dr)
    {
        var byDrag = Outcome(TestGame.PlayGrid(Grid, seed: 4), h => TestGame.Drag(h, col, row, dc, dr));
        var byPad = Outcome(TestGame.PlayGrid(Grid, seed: 4), h =>
        {
            var cursor = Cursor(h);
            // Both distances are fixed before the first tap, because the cursor's position changes
            // with each tap and a distance read inside the loops would shrink as they run.
            int mc = col - cursor.Col, mr = row - cursor.Row;
            for (int i = 0; i < Math.Abs(mc); i++) h.Host.TapPad(mc < 0 ? PadButton.Left : PadButton.Right);
            for (int i = 0; i < Math.Abs(mr); i++) h.Host.TapPad(mr < 0 ? PadButton.Up : PadButton.Down);
            h.Host.TapPad(PadButton.A);
            h.Host.TapPad(dc < 0 ? PadButton.Left : dc > 0 ? PadButton.Right : dr < 0 ? PadButton.Up : PadButton.Down);
        });

        Assert.Equal(byDrag, byPad);
    }

    private static string Outcome(GameHarness h, Action<GameHarness> move)
    {
        // The game is disposed before the method returns, which lets the caller start its second
        // game. The string is therefore built inside the block, while the level and the sound
        // history can still be read.
        using (h)
        {
            move(h);
            h.Settle();
            return $"moves {h.LM.moveID}, score {LevelManager.Score}, board {h.LM.StateDigest():x8}, sounds {string.Join(",", h.World.Audio.History)}";
        }
    }

    [Fact]
    public void The_cursor_stays_on_the_board_and_a_second_pick_lets_go()
    {
        using var h = TestGame.PlayGrid(Grid);
        var cursor = Cursor(h);
        // Nine steps are more than the five columns or rows, so the cursor must stop at the edge
        // instead of leaving the board or wrapping round.
        Steer(h, -9, -9);
        Assert.Equal((0, 0), (cursor.Col, cursor.Row));
        // WASD steer as the arrows do.
        h.Host.TapKey(Key.D);
        h.Host.TapKey(Key.S);
        Assert.Equal((1, 1), (cursor.Col, cursor.Row));
        h.Host.TapKey(Key.Enter);
        Assert.True(cursor.Picked);
        h.Host.TapKey(Key.Space);
        Assert.False(cursor.Picked);
        // With the piece let go, the arrow only moves the cursor from (1,1) to (2,1) and no move
        // is counted.
        h.Host.TapKey(Key.Right);
        Assert.Equal(0, h.LM.moveID);
        Assert.Equal((2, 1), (cursor.Col, cursor.Row));
    }

    // A board with holes: the middle and a whole column are holes, a corner too. The cursor starts on the cell
    // nearest the middle and steps over holes to the next cell that way; where none is left it stays.
    private const string Holed = "# 1 2 # 3|4 0 # 1 2|3 1 # 4 0|2 3 # 0 1|1 4 # 2 3";

    [Theory]
    [InlineData(new[] { Key.Right }, 3, 2)]
    [InlineData(new[] { Key.Up, Key.Up }, 1, 0)]
    [InlineData(new[] { Key.Left, Key.Up, Key.Up }, 0, 1)]
    [InlineData(new[] { Key.Left, Key.Left, Key.Up, Key.Up }, 0, 1)]
    [InlineData(new[] { Key.Right, Key.Up, Key.Up, Key.Left }, 1, 1)]
    [InlineData(new[] { Key.Right, Key.Up, Key.Up, Key.Right, Key.Up }, 4, 0)]
    public void The_cursor_never_stands_on_a_hole(Key[] keys, int col, int row)
    {
        // In the last case Right jumps the hole at (2,2) to (3,2), Up gives (3,1), the next Up
        // finds only the hole at (3,0) and stays, then Right and Up end on (4,0).
        using var h = TestGame.PlayGrid(Holed);
        var cursor = Cursor(h);
        // Reads the cursor afresh on each call, so one check serves for the start and after each
        // key.
        bool Hole() => h.LM.GetSquare(cursor.Col, cursor.Row, false)!.type == SquareTypes.NONE;
        Assert.False(Hole(), $"starts on the hole {cursor.Col},{cursor.Row}");
        Assert.Equal((1, 2), (cursor.Col, cursor.Row));
        foreach (var key in keys)
        {
            h.Host.TapKey(key);
            Assert.False(Hole(), $"{key} put it on the hole {cursor.Col},{cursor.Row}");
        }
        Assert.Equal((col, row), (cursor.Col, cursor.Row));
    }

    [Theory]
    [InlineData(Key.Digit1, "ExtraMoves")]
    [InlineData(Key.Digit2, "Bomb")]
    [InlineData(Key.Digit3, "Random_color")]
    [InlineData(Key.Digit4, "Hand")]
    public void Number_keys_press_the_boost_buttons_left_to_right(Key key, string boost)
    {
        using var h = TestGame.PlayGrid(Grid);
        // ExtraTime has no case of its own, the second key going to Bomb, but it is watched so
        // that a key pressing it by mistake fails.
        var buttons = new[] { "ExtraMoves", "ExtraTime", "Bomb", "Random_color", "Hand" }
            .ToDictionary(n => n, n => h.World.Find("Canvas/HUD/Boosts/" + n)!.GetComponent<UiButton>()!);
        var before = buttons.ToDictionary(p => p.Key, p => p.Value.Clicks);

        h.Host.TapKey(key);

        foreach (var (name, button) in buttons)
            Assert.Equal(before[name] + (name == boost ? 1 : 0), button.Clicks);
    }

    /// <summary>The board's cursor, once it has taken its place on the new board.</summary>
    internal static BoardCursor Cursor(GameHarness h)
    {
        h.Frames(1);
        return h.World.Find("Level/BoardCursor")!.GetComponent<BoardCursor>()!;
    }

    /// <summary>
    /// Taps all columns first, then all rows; a positive dr goes down because row 0 is at the top.
    /// The count equals the distance only on a board without holes, as a tap can jump several
    /// cells.
    /// </summary>
    internal static void Steer(GameHarness h, int dc, int dr)
    {
        for (int i = 0; i < Math.Abs(dc); i++) h.Host.TapKey(dc < 0 ? Key.Left : Key.Right);
        for (int i = 0; i < Math.Abs(dr); i++) h.Host.TapKey(dr < 0 ? Key.Up : Key.Down);
    }
}
