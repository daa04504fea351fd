using System.Numerics;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class OutlineTests
{
    // Each outline piece of a cell as "sprite@rotation", in the order they were made.
    private static string[] Pieces(GameHarness h, int col, int row) =>
        h.Cell(col, row).GameObject.Children.Where(c => c.Name == "outline").Select(Describe).ToArray();

    private static string Describe(GameObject piece)
    {
        var s = TestGame.SpriteOf(piece);
        string name = s == GameSprites.Outline1 ? "O1" : s == GameSprites.Outline2 ? "O2" : s == GameSprites.Outline3 ? "O3" : "?";
        return $"{name}@{piece.LocalRotation:0}";
    }

    [Theory]
    // a single inner hole: four inside corners, no straight edge
    [InlineData("10 10 10|10 00 10|10 10 10", 1, 1, "O2@0,O2@180,O2@270,O2@90")]
    // a corner hole: nothing from the board edge rules, one inside corner from each of its two visits
    [InlineData("00 10 10|10 10 10|10 10 10", 0, 0, "O2@180,O2@180")]
    // a hole between a cell above and a cell below: two straight edges
    [InlineData("10 10 10|00 00 00|10 10 10", 1, 1, "O1@90,O1@90")]
    // an inner cell under open upper, left and upper-left cells: one outside corner
    [InlineData("00 00 10 10|00 10 10 10|10 10 10 10|10 10 10 10", 1, 1, "O3@180")]
    // an inner cell with all neighbours present: nothing
    [InlineData("10 10 10|10 10 10|10 10 10", 1, 1, "")]
    // the board's corner cell: two visits, each turned into the outside corner
    [InlineData("10 10 10|10 10 10|10 10 10", 0, 0, "O3@180,O3@180")]
    [InlineData("10 10 10|10 10 10|10 10 10", 2, 2, "O3@0,O3@0")]
    // a cell in the middle of the top edge: one straight edge along the top
    [InlineData("10 10 10|10 10 10|10 10 10", 1, 0, "O1@270")]
    // the middle of the left edge next to a hole: still one straight edge
    [InlineData("10 10 10|10 00 10|10 10 10", 0, 1, "O1@0")]
    public void OutlinePiecesOfACell(string grid, int col, int row, string expected)
    {
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        Assert.Equal(expected, string.Join(",", Pieces(h, col, row)));
    }

    [Fact]
    public void PiecesSitAtTheirOffsets()
    {
        using var h = TestGame.Build(TestGame.Level("10 10 10|00 00 00|10 10 10".Replace('|', '\n')));
        var hole = h.Cell(1, 1).GameObject.Children.Where(c => c.Name == "outline").Select(c => c.LocalPosition).ToArray();
        Assert.Equal(new[] { new Vector3(0, 0.395f, 0), new Vector3(0, -0.395f, 0) }, hole);
        var edge = h.Cell(1, 0).GameObject.Find("outline")!;
        Assert.Equal(new Vector3(0, 0.425f, 0), edge.LocalPosition);
        var corner = h.Cell(0, 0).GameObject.Find("outline")!;
        Assert.Equal(new Vector3(-0.015f, 0.015f, 0), corner.LocalPosition);
        Assert.Equal(1, corner.GetComponent<SpriteRenderer>()!.SortingOrder);
    }
}

public sealed class OutlineLineTests
{
    // Where a straight piece's line is drawn, in its cell's frame: its place plus the turned draw offset.
    private static Vector2 LineCentre(GameObject piece)
    {
        var off = piece.GetComponent<SpriteRenderer>()!.DrawOffset;
        float rad = piece.LocalRotation * MathF.PI / 180f;
        return new Vector2(piece.LocalPosition.X + off.X * MathF.Cos(rad) - off.Y * MathF.Sin(rad),
                           piece.LocalPosition.Y + off.X * MathF.Sin(rad) + off.Y * MathF.Cos(rad));
    }

    [Theory]
    // board edges: the line runs 0.575 from the edge cell's centre, on the open side
    [InlineData("10 10 10|10 10 10|10 10 10", 1, 0, 0f, 0.575f)]
    [InlineData("10 10 10|10 10 10|10 10 10", 0, 1, -0.575f, 0f)]
    [InlineData("10 10 10|10 10 10|10 10 10", 2, 1, 0.575f, 0f)]
    [InlineData("10 10 10|10 10 10|10 10 10", 1, 2, 0f, -0.575f)]
    // edges drawn in a hole: just inside the cell beside it, 0.625 from the hole's centre (0.575 from the cell's)
    [InlineData("10 10 10|00 00 00|10 10 10", 1, 1, 0f, 0.625f)]
    [InlineData("10 10 10|00 00 00|10 10 10", 1, 1, 0f, -0.625f)]
    public void Straight_edges_meet_the_corners_just_inside_the_cells(string grid, int col, int row, float x, float y)
    {
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        var lines = h.Cell(col, row).GameObject.Children.Where(c => c.Name == "outline").Select(LineCentre).ToList();
        Assert.True(lines.Any(p => MathF.Abs(p.X - x) < 1e-3f && MathF.Abs(p.Y - y) < 1e-3f), string.Join("; ", lines));
    }
}
