/*
 * Builds boards from short level texts and checks the resulting cells: their types, obstacle
 * layers and pictures, their place on the grid, the slide into view, the fit on the screen and the
 * clearing when the map returns. Each test builds its own game harness, reads the cells back
 * through it and disposes it at the end. In the grids the first digit of a token picks the block
 * and the second the obstacle, and cells are addressed column first, then row. Tests that check
 * the board's resting place must first run the game for about a second, since the board starts off
 * to the right.
 */
using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class ConstructionTests
{
    private const string Example = TestGame.ExampleLevel;

    [Fact]
    public void TheExampleLevelBuildsEveryCellWithItsLayers()
    {
        using var h = TestGame.Build(Example);
        // Laid out as the board looks, row first, so the loop reads expected[r, c] but asks for
        // Cell(c, r).
        var expected = new[,]
        {
            { SquareTypes.EMPTY, SquareTypes.EMPTY, SquareTypes.EMPTY, SquareTypes.EMPTY },
            { SquareTypes.NONE, SquareTypes.BLOCK, SquareTypes.BLOCK, SquareTypes.NONE },
            { SquareTypes.SOLIDBLOCK, SquareTypes.BLOCK, SquareTypes.EMPTY, SquareTypes.WIREBLOCK },
        };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], h.Cell(c, r).type);

        // A NONE cell still exists as a square and can be looked up; it only has its picture
        // switched off and no layers.
        Assert.False(h.Cell(0, 1).GameObject.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Empty(h.Cell(0, 1).block);

        // This cell has the same BLOCK type as the one at (1, 1). Only the number of layers tells
        // a two-hit tile from a single one, and the second layer needs the higher sorting order to
        // be drawn over the first.
        var twoHit = h.Cell(1, 2).block;
        Assert.Equal(2, twoHit.Count);
        Assert.All(twoHit, t => Assert.Equal(Square.TileName, t.Name));
        Assert.Same(GameSprites.Tile, TestGame.SpriteOf(twoHit[0]));
        Assert.Same(GameSprites.TileSecond, TestGame.SpriteOf(twoHit[1]));
        Assert.Equal(1, twoHit[1].GetComponent<SpriteRenderer>()!.SortingOrder);

        var solid = Assert.Single(h.Cell(0, 2).block);
        Assert.Same(GameSprites.SolidBlock, TestGame.SpriteOf(solid));
        Assert.Equal(-0.5f, solid.LocalPosition.Z);
        Assert.Same(GameSprites.Cage, TestGame.SpriteOf(Assert.Single(h.Cell(3, 2).block)));
        Assert.Equal(-0.01f, h.Cell(1, 1).block[0].LocalPosition.Z);
    }

    [Fact]
    public void CellsSitOnTheGridInsideTheBoardNode()
    {
        using var h = TestGame.Build(Example);
        var a = h.Cell(0, 0).GameObject.LocalPosition;
        Assert.Equal(1.2f, h.Cell(1, 0).GameObject.LocalPosition.X - a.X, 4);
        // Rows run downwards, so Y falls as the row number grows: row 2 lies 2.4 below row 0.
        // Comparing differences keeps the test independent of where the grid starts.
        Assert.Equal(-1.2f * 2, h.Cell(0, 2).GameObject.LocalPosition.Y - a.Y, 4);
        Assert.Same(h.LM.GameField, h.Cell(3, 2).GameObject.Parent);
    }

    [Fact]
    public void ACageOverATileKeepsTheTileFirst()
    {
        // In the token 23 the 2 lays a tile and the 3 puts a cage on it. The cell takes the cage's
        // type, while the block list keeps the order in which the layers went on.
        using var h = TestGame.Build(TestGame.Level("10 23 10"));
        var cell = h.Cell(1, 0);
        Assert.Equal(SquareTypes.WIREBLOCK, cell.type);
        Assert.Equal(2, cell.block.Count);
        Assert.Same(GameSprites.Tile, TestGame.SpriteOf(cell.block[0]));
        Assert.Same(GameSprites.Cage, TestGame.SpriteOf(cell.block[1]));
    }

    [Fact]
    public void AnUnknownBlockDigitGivesAPlainCellAndIgnoresTheObstacle()
    {
        // The 9 names no known block, so the 4, an obstacle digit, has no effect either and the
        // cell ends up without layers.
        using var h = TestGame.Build(TestGame.Level("10 94 10"));
        Assert.Equal(SquareTypes.EMPTY, h.Cell(1, 0).type);
        Assert.Empty(h.Cell(1, 0).block);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void TheChessFlagFlipsAfterEveryCellAcrossRows(int width)
    {
        var row = string.Join(" ", Enumerable.Repeat("10", width));
        using var h = TestGame.Build(TestGame.Level($"{row}\n{row}\n{row}"));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < width; c++)
            {
                // The picture follows a running count over all cells, not row plus column. At
                // width 4 the cell below the first has index 4 and is dark again; at width 3 it
                // has index 3 and is light.
                var expected = (r * width + c) % 2 == 1 ? GameSprites.CellLight : GameSprites.CellDark;
                Assert.Same(expected, TestGame.SpriteOf(h.Cell(c, r).GameObject));
            }
        // An even width lines the two pictures up in columns, an odd width makes a chequer.
        bool columns = TestGame.SpriteOf(h.Cell(0, 0).GameObject) == TestGame.SpriteOf(h.Cell(0, 1).GameObject);
        Assert.Equal(width % 2 == 0, columns);
    }

    [Fact]
    public void AThrivingGrowthSwallowsThePieceOfTheCell()
    {
        using var h = TestGame.Build(TestGame.Level("10 10\n10 10"));
        TestGame.Fill(h);
        var cell = h.Cell(1, 1);
        // Held before the growth is created, because cell.item is null afterwards and the piece
        // could no longer be asked whether it was destroyed.
        var piece = cell.item!;
        h.LM.CreateObstacles(1, 1, cell.GameObject, SquareTypes.THRIVING);
        h.Frames(1);
        Assert.Equal(SquareTypes.THRIVING, cell.type);
        Assert.Null(cell.item);
        Assert.True(piece.GameObject.IsDestroyed);
        Assert.Same(GameSprites.Thriving, TestGame.SpriteOf(cell.block[^1]));
        Assert.Equal(3, cell.block[^1].GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void TheBoardSlidesInFromTheRightAndStartsPlay()
    {
        using var h = TestGame.Build(TestGame.Level(string.Join("\n", Enumerable.Repeat("10 10 10 10 10 10 10 10 10", 9))));
        var field = h.LM.GameField;
        // Checked before any time is run, while the board is still off to the right and play has
        // not begun.
        Assert.True(field.LocalPosition.X > 5);
        Assert.NotEqual(GameState.Playing, h.LM.gameStatus);
        h.RunFor(1.05f);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        // The resting place depends on the board's size: nine columns give X = -3.273 + 0.1 =
        // -3.173, and nine rows give Y = 3.273 - 0.49 = 2.783.
        Assert.Equal(-9 / 2.75f + 0.1f, field.LocalPosition.X, 3);
        Assert.Equal(9 / 2.75f - 0.49f, field.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(7, 9)]
    [InlineData(8, 8)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void EveryBoardSizeFitsTheScreenBelowTheTopBar(int cols, int rows)
    {
        var row = string.Join(" ", Enumerable.Repeat("10", cols));
        using var h = TestGame.Build(TestGame.Level(string.Join("\n", Enumerable.Repeat(row, rows))));
        // Lets the slide finish; measured earlier, the cells would still be too far right.
        h.RunFor(1.1f);
        // The view reaches 6.1 units up and down, so at 720 by 1280 it reaches about 3.43 to each
        // side. The top bar takes 14% of the 12.2 units of height, which leaves cells room up to
        // about 4.39.
        float halfWidth = 6.1f * 720 / 1280;
        float topBarBottom = 6.1f - 12.2f * 0.14f;
        // Half the 1.2 spacing, scaled with the board, because cell positions are centres and the
        // checks below concern the cells' edges.
        float halfCell = 0.6f * h.LM.GameField.LocalScale.X;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var p = h.Cell(c, r).GameObject.Position;
                Assert.InRange(p.X - halfCell, -halfWidth, halfWidth);
                Assert.InRange(p.X + halfCell, -halfWidth, halfWidth);
                Assert.InRange(p.Y + halfCell, -6.1f, topBarBottom);
                Assert.InRange(p.Y - halfCell, -6.1f, topBarBottom);
                minX = Math.Min(minX, p.X);
                maxX = Math.Max(maxX, p.X);
            }
        // The outermost centres must balance around the middle of the screen. Half a cell would be
        // added on both sides, so it cancels out and is left out.
        Assert.InRange((minX + maxX) / 2, -0.05f, 0.05f);
    }

    [Fact]
    public void EveryChildOfTheBoardGoesWhenTheMapIsShownAgain()
    {
        using var h = TestGame.Build(Example);
        TestGame.Fill(h);
        // Makes sure there was something to remove, so that the empty checks below mean something.
        Assert.NotEmpty(h.LM.GameField.Children);
        h.LM.EnableMap(true);
        Assert.Empty(h.LM.GameField.Children);
        Assert.Empty(TestGame.Pieces(h));
    }
}
