/*
 * Compares the board's remembered digest with FreshDigest, first after single hand-made changes
 * and then on every frame of a game played by the demo bot. Settled supplies a seeded board at
 * rest, so the value read before a change is stable. A change that fails to invalidate the
 * remembered value shows up as an old digest.
 */
using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Board;

/// <summary>
/// The board's digest remembers its last value and looks at the cells only when told of a change: whatever
/// changes what it reads must change it, to the value worked out from nothing.
/// </summary>
public sealed class StateDigestTests
{
    /// <summary>
    /// The caller owns the harness and has to dispose it.
    /// </summary>
    private static GameHarness Settled()
    {
        var h = new GameHarness(7).WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 30)).Play(1);
        h.Settle();
        return h;
    }

    /// <summary>
    /// The index counts cells that hold a piece, so holes do not shift it onto an empty one.
    /// </summary>
    private static Square Cell(GameHarness h, int i) => h.LM.squaresArray.Where(s => s?.item != null).ElementAt(i)!;

    public static TheoryData<string> Changes => new() { "cell type", "piece moved", "piece colour", "piece kind", "piece destroyed", "cell emptied" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_a_cell_or_its_piece_changes_the_digest_to_the_fresh_value(string change)
    {
        using var h = Settled();
        uint before = h.LM.StateDigest();
        // A second read with no change between must give the same value.
        Assert.Equal(before, h.LM.StateDigest());
        var a = Cell(h, 3);
        var b = Cell(h, 4);
        switch (change)
        {
            case "cell type": a.type = SquareTypes.BLOCK; break;
            // Swapping two pieces of one colour might leave the digest as it was, so one colour is
            // then moved on, with 4 wrapping round to 0.
            case "piece moved": (a.item, b.item) = (b.item, a.item); if (a.item!.color == b.item!.color) a.item.color = (a.item.color + 1) % 5; break;
            case "piece colour": a.item!.color = (a.item.color + 1) % 5; break;
            case "piece kind": a.item!.currentType = ItemsTypes.BOMB; break;
            // Destroying takes effect as the frame runs, so one frame must pass before the digest
            // is read.
            case "piece destroyed": h.World.Destroy(a.item!.GameObject); h.Frames(1); break;
            case "cell emptied": a.item = null; break;
        }
        uint after = h.LM.StateDigest();
        Assert.NotEqual(before, after);
        Assert.Equal(h.LM.FreshDigest(), after);
    }

    [Fact]
    public void Through_a_played_game_the_remembered_digest_is_the_fresh_one_every_frame()
    {
        using var h = Settled();
        new GameObject("DemoBot", null, h.World).AddComponent(new DemoBot { Pause = 0.2f });
        var seen = new HashSet<uint>();
        h.Until(() =>
        {
            uint d = h.LM.StateDigest();
            Assert.Equal(h.LM.FreshDigest(), d);
            seen.Add(d);
            return h.LM.gameStatus != GameState.Playing || h.LM.moveID >= 6;
        }, 120, "six moves");
        // Without enough different digests, the check on each frame would have compared a board
        // that stood still.
        Assert.True(seen.Count > 6, "the board changed as it was played");
    }
}
