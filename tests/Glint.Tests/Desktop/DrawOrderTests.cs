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
}
