using Glint.Desktop.Rendering;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class DrawOrderTests
{
    // Each row: the items in scene order as "name:layer:order:z", then the names in the order they are drawn.
    [Theory]
    [InlineData("a:2:0:0 b:0:0:0 c:1:0:0", "b c a")]                 // layer first
    [InlineData("a:1:5:0 b:1:-1:0 c:1:2:0", "b c a")]                // then order
    [InlineData("a:1:0:-1 b:1:0:5 c:1:0:0", "b c a")]                // then depth: larger z behind
    [InlineData("a:0:9:-9 b:1:-9:9", "a b")]                         // a higher layer wins over order and depth
    [InlineData("a:1:1:9 b:1:0:-9", "b a")]                          // order wins over depth
    [InlineData("a:1:0:0 b:1:0:0 c:1:0:0", "a b c")]                 // ties keep scene order
    [InlineData("a:3:0:0 b:0:2:1 c:0:2:0.5 d:0:2:1 e:0:1:0", "e b d c a")]
    public void Sorts_by_layer_then_order_then_depth(string items, string expected)
    {
        var list = new List<DrawItem>();
        var names = new List<string>();
        foreach (var spec in items.Split(' '))
        {
            var f = spec.Split(':');
            names.Add(f[0]);
            list.Add(new DrawItem(null, int.Parse(f[1]), int.Parse(f[2]), float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture), list.Count, default));
        }
        Renderer.Sort(list);
        Assert.Equal(expected, string.Join(" ", list.Select(i => names[i.Sequence])));
    }

    // Each row: sprites in drawing order as "name:order:picture:left,top,right,bottom" (a box of "-" is culled), then
    // the order they are drawn in once grouped by picture. Only sprites of one slot move, and only when no two of
    // them with different pictures overlap.
    [Theory]
    [InlineData("a:0:1:0,0,10,10 b:0:2:10,0,20,10 c:0:1:20,0,30,10 d:0:2:30,0,40,10", "a c b d")]             // a row of touching cells
    [InlineData("a:0:1:0,0,10,10 b:0:2:10,0,20,10 c:0:1:20,0,30,10 d:0:2:29,0,40,10", "a b c d")]             // d laps over c
    [InlineData("a:0:1:0,0,10,10 b:0:2:20,0,30,10 c:0:1:5,5,15,15 d:0:2:40,0,50,10", "a c b d")]              // only the same picture overlaps
    [InlineData("a:0:1:0,0,10,10 b:1:2:10,0,20,10 c:0:1:20,0,30,10 d:1:2:30,0,40,10", "a c b d")]             // two slots, sorted apart first
    [InlineData("a:0:1:0,0,10,10 b:0:2:- c:0:1:20,0,30,10 d:0:2:30,0,40,10 e:0:1:50,0,60,10", "a c e b d")]   // a culled sprite goes with its picture
    [InlineData("a:0:1:0,0,10,10 b:0:2:10,0,20,10 c:0:3:20,0,30,10", "a b c")]                                // nothing comes twice
    [InlineData("a:0:1:0,0,10,10 b:0:2:10.005,0,20,10 c:0:1:19.995,0,30,10", "a c b")]                         // edges meeting within rounding
    public void Sprites_of_one_slot_are_grouped_by_picture_only_where_no_other_picture_overlaps(string items, string expected)
    {
        var list = new List<DrawItem>();
        var placed = new List<PlacedSprite>();
        var names = new List<string>();
        foreach (var spec in items.Split(' '))
        {
            var f = spec.Split(':');
            names.Add(f[0]);
            list.Add(new DrawItem(null, 0, int.Parse(f[1]), 0, list.Count, default));
            var texture = new Raylib_cs.Texture2D { Id = uint.Parse(f[2]) };
            if (f[3] == "-") { placed.Add(PlacedSprite.None with { Texture = texture }); continue; }
            var b = f[3].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            placed.Add(new PlacedSprite(texture, default, new Raylib_cs.Rectangle((b[0] + b[2]) / 2, (b[1] + b[3]) / 2, b[2] - b[0], b[3] - b[1]), 0, default, b[0], b[1], b[2], b[3]));
        }
        Renderer.Sort(list);
        var sorted = list.Select(i => placed[i.Sequence]).ToList();
        Renderer.GroupByPicture(list, sorted, new Renderer.PictureGroups());
        Assert.Equal(expected, string.Join(" ", list.Select(i => names[i.Sequence])));
        // Each sprite keeps its own placement.
        for (int i = 0; i < list.Count; i++) Assert.Equal(placed[list[i].Sequence], sorted[i]);
    }
}
