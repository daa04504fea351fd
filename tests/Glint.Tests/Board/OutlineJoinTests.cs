using System.Collections.Concurrent;
using System.Numerics;
using Glint.Game.Art;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

/// <summary>
/// The outline as the player sees it: every outline piece of a built board laid out with its painted
/// picture, then sampled along the lines where corners meet straight edges.
/// </summary>
public sealed class OutlineJoinTests
{
    private static readonly ConcurrentDictionary<SpriteArt, PixelImage> Painted = new();

    private sealed record Placed(Vector2 Centre, float Rotation, Vector2 Size, PixelImage Image);

    // Each piece's picture centre in the board's frame: cell, piece position and its turned draw offset.
    private static List<Placed> Layout(GameHarness h)
    {
        var list = new List<Placed>();
        for (int row = 0; row < h.LM.maxRows; row++)
            for (int col = 0; col < h.LM.maxCols; col++)
                foreach (var piece in h.Cell(col, row).GameObject.Children.Where(c => c.Name == "outline"))
                {
                    var r = piece.GetComponent<SpriteRenderer>()!;
                    float rad = piece.LocalRotation * MathF.PI / 180f;
                    var off = r.DrawOffset;
                    var own = new Vector2(off.X * MathF.Cos(rad) - off.Y * MathF.Sin(rad), off.X * MathF.Sin(rad) + off.Y * MathF.Cos(rad));
                    var cell = h.Cell(col, row).GameObject.LocalPosition;
                    var centre = new Vector2(cell.X + piece.LocalPosition.X, cell.Y + piece.LocalPosition.Y) + own;
                    var art = (SpriteArt)r.Sprite!.Art!;
                    list.Add(new Placed(centre, piece.LocalRotation, r.Sprite.Size, Painted.GetOrAdd(art, ArtPainter.Paint)));
                }
        return list;
    }

    // The most opaque picture at a board point ("over" of the pieces is at least this).
    private static float AlphaAt(List<Placed> pieces, Vector2 p)
    {
        float best = 0;
        foreach (var q in pieces)
        {
            var d = p - q.Centre;
            float rad = -q.Rotation * MathF.PI / 180f;
            float x = d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), y = d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad);
            float ppu = q.Image.Width / q.Size.X;
            int px = (int)MathF.Floor(x * ppu + q.Image.Width / 2f), py = (int)MathF.Floor(-y * ppu + q.Image.Height / 2f);
            if (px < 0 || py < 0 || px >= q.Image.Width || py >= q.Image.Height) continue;
            best = MathF.Max(best, q.Image.AlphaAt(px, py) / 255f);
        }
        return best;
    }

    private static Vector2 CellCentre(GameHarness h, int col, int row)
    {
        var p = h.Cell(col, row).GameObject.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    // the board's top edge across its upper-left and upper-right corners
    [InlineData("10 10 10|10 10 10|10 10 10", 0, 0, 2, 0, 0f, 1f)]
    // the left edge across the lower-left corner
    [InlineData("10 10 10|10 10 10|10 10 10", 0, 2, 0, 0, -1f, 0f)]
    // the top edge of a board whose corner is a hole, from the inside corner onwards
    [InlineData("00 10 10|10 10 10|10 10 10", 1, 0, 2, 0, 0f, 1f)]
    // the upper line of two holes side by side: two inside corners meeting half-way
    [InlineData("10 10 10 10|10 00 00 10|10 10 10 10", 1, 0, 2, 0, 0f, -1f)]
    public void Lines_run_on_without_a_gap_or_a_step(string grid, int c0, int r0, int c1, int r1, float nx, float ny)
    {
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        var pieces = Layout(h);
        var normal = new Vector2(nx, ny);
        var a = CellCentre(h, c0, r0) + normal * 0.575f;
        var b = CellCentre(h, c1, r1) + normal * 0.575f;
        var along = Vector2.Normalize(b - a);
        // Stay clear of the lines that cross this one at the board's own corners.
        float start = CornerAt(grid, c0, r0) ? 0.08f : 0f, end = Vector2.Distance(a, b) - (CornerAt(grid, c1, r1) ? 0.08f : 0f);
        for (float s = start; s <= end; s += 0.004f)
        {
            var p = a + along * s;
            float peak = 0, weight = 0, moment = 0;
            for (float o = -0.08f; o <= 0.08f; o += 0.002f)
            {
                float alpha = AlphaAt(pieces, p + normal * o);
                peak = MathF.Max(peak, alpha);
                if (alpha >= 0.5f) { weight += alpha; moment += alpha * o; }
            }
            Assert.True(peak >= 0.8f, $"gap in the line at {p} (peak alpha {peak:0.00})");
            Assert.True(MathF.Abs(moment / weight) < 0.006f, $"the line steps off its course at {p} by {moment / weight:0.000}");
        }
    }

    // The first grid rows hold the board corners; a cell at a corner of the board has a crossing line.
    private static bool CornerAt(string grid, int col, int row)
    {
        var rows = grid.Split('|');
        int cols = rows[0].Split(' ').Length;
        return (col == 0 || col == cols - 1) && (row == 0 || row == rows.Length - 1);
    }

    [Fact]
    public void An_inside_corner_beside_the_board_edge_stops_on_the_outer_line()
    {
        using var h = TestGame.Build(TestGame.Level("00 10 10|10 10 10|10 10 10".Replace('|', '\n')));
        var pieces = Layout(h);
        var hole = CellCentre(h, 0, 0);
        // Outside the board, just beyond the top line of the cell right of the hole and the left line of the
        // cell below it: only glow may show there, never a line poking out.
        for (float s = 0.45f; s <= 0.75f; s += 0.005f)
            for (float o = 0.05f; o <= 0.12f; o += 0.005f)
            {
                Assert.True(AlphaAt(pieces, hole + new Vector2(s, 0.575f + o)) < 0.45f, $"line above the top edge at {s:0.000},{o:0.000}");
                Assert.True(AlphaAt(pieces, hole + new Vector2(-0.575f - o, -s)) < 0.45f, $"line left of the left edge at {s:0.000},{o:0.000}");
            }
    }
}
