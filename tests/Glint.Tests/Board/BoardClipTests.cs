/*
 * Checks the rectangle outside which board pieces are hidden. The first two tests call the static
 * bounds calculation directly on the cell array and compare exact vectors. The on-screen test
 * takes the component from a played board and carries its rectangle through camera and letterbox
 * into window coordinates. The last one rebuilds the board inside a running harness and expects
 * the component's box to follow.
 */
using System.Numerics;
using Glint.Desktop.Rendering;
using Glint.Game.Scenes;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class BoardClipTests
{
    // Each row: a grid, then the corner cells (left col, bottom row, right col, top row) the box must reach.
    [Theory]
    [InlineData("10 10 10|10 10 10", 0, 1, 2, 0)]
    [InlineData("00 10 10|10 10 10|00 00 00", 0, 1, 2, 0)]   // holes at the rim do not widen the box
    [InlineData("00 00 00|00 10 00|00 00 10", 1, 2, 2, 1)]
    public void BoxSpansThePlayableCellsToTheirEdges(string grid, int left, int bottom, int right, int top)
    {
        // In the second data row, row 2 is all holes and drops out, while row 0 still counts
        // despite its hole at column 0. That gives left 0, bottom 1, right 2, top 0.
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        var lm = h.LM;
        Assert.True(BoardClip.TryBounds(lm.squaresArray, 0.6f, 0.6f, out var min, out var max));
        var lo = lm.CellLocalPosition(left, bottom);
        var hi = lm.CellLocalPosition(right, top);
        // Rows are numbered downwards while y grows upwards, so the minimum takes its y from the
        // bottom row. Cell positions are centres, hence the half cell of 0.6 on either side.
        Assert.Equal(new Vector2(lo.X - 0.6f, lo.Y - 0.6f), min);
        Assert.Equal(new Vector2(hi.X + 0.6f, hi.Y + 0.6f), max);
    }

    [Fact]
    public void AnAllHoleBoardHasNoBox()
    {
        using var h = TestGame.Build(TestGame.Level("00 00|00 00".Replace('|', '\n')));
        Assert.False(BoardClip.TryBounds(h.LM.squaresArray, 0.6f, 0.6f, out _, out _));
    }

    [Fact]
    public void OnScreenTheClipHoldsTheBoardButNotAPieceDroppingIn()
    {
        using var h = new GameHarness(3).WithLevel(1, TestGame.Level("10 10 10 10|10 10 10 10|10 10 10 10".Replace('|', '\n'))).Play(1);
        var field = h.LM.GameField;
        var clip = field.GetComponent<BoardClip>()!;
        Assert.True(clip.HasRect);
        var cam = h.World.MainCamera!;
        var box = Letterbox.Fit(720, 1280);
        var rect = Renderer.WindowRect(field, clip.Min, clip.Max, cam, box);

        bool Inside(Vector3 local)
        {
            var p = box.LogicalToWindow(cam.WorldToScreen(field.TransformPoint(local)));
            return p.X >= rect.X && p.X <= rect.X + rect.W && p.Y >= rect.Y && p.Y <= rect.Y + rect.H;
        }
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                Assert.True(Inside(h.LM.CellLocalPosition(col, row)), $"cell {col},{row}");
        // A new piece starts three units above its cell; half a cell above the top row it is still hidden.
        Assert.False(Inside(h.LM.CellLocalPosition(1, 0) + new Vector3(0, 3, 0)));
        // The clip's top edge lies half a cell plus the top margin above this centre, so 0.05 more
        // is just outside.
        Assert.False(Inside(h.LM.CellLocalPosition(1, 0) + new Vector3(0, 0.6f + clip.TopMargin + 0.05f, 0)));
    }

    [Fact]
    public void TheBoxFollowsANewBoardOfAnotherShape()
    {
        using var h = new GameHarness(3).WithLevel(1, TestGame.Level("10 10 10 10|10 10 10 10|10 10 10 10".Replace('|', '\n'))).Play(1);
        var clip = h.LM.GameField.GetComponent<BoardClip>()!;
        var before = clip.Max - clip.Min;
        TestGame.Build(h, TestGame.Level("10 10|10 10|10 10|10 10|10 10".Replace('|', '\n')));
        h.Frames(1);
        Assert.True(BoardClip.TryBounds(h.LM.squaresArray, h.LM.squareWidth / 2f, h.LM.squareHeight / 2f, out var min, out var max));
        // The top margin applies to the upper edge alone; the bottom shares the side margin.
        Assert.Equal(min - new Vector2(clip.SideMargin, clip.SideMargin), clip.Min);
        Assert.Equal(max + new Vector2(clip.SideMargin, clip.TopMargin), clip.Max);
        Assert.NotEqual(before, clip.Max - clip.Min);
    }
}
