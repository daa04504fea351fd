using Glint.Desktop.Rendering;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using Look = Glint.Desktop.Rendering.UiRenderer.ButtonLook;

namespace Glint.Tests.Desktop;

public sealed class CachedPictureTests
{
    // Each row: a change to the settings window's real panel or to how it is drawn, and whether the panel's
    // picture may still be used for it afterwards.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("move 3 whole pixels", true)]
    [InlineData("move half a pixel", false)]
    [InlineData("colour", false)]
    [InlineData("gradient", false)]
    [InlineData("width", false)]
    [InlineData("height", false)]
    [InlineData("corners", false)]
    [InlineData("shadow", false)]
    [InlineData("outline colour", false)]
    [InlineData("outline width", false)]
    [InlineData("fade", false)]
    [InlineData("hover", false)]
    [InlineData("press", false)]
    [InlineData("window scale", false)]
    public void A_panel_keeps_its_picture_only_while_nothing_that_shapes_it_changes(string change, bool same)
    {
        using var h = new GameHarness();
        h.LM.ShowWindow("Settings");
        h.RunFor(0.6f);
        var panel = h.LM.Window("Settings")!.Find("Image")!.GetComponent<UiImage>()!;
        panel.OutlineColor ??= new Color(1, 1, 1, 0.5f);
        float x = 100.25f, y = 200.5f, w = panel.Size.X * 0.9f, hgt = panel.Size.Y * 0.9f, unit = 0.9f, alpha = 1f;
        var look = Look.Rest;
        var before = UiRenderer.LookOf(panel, x, y, w, hgt, unit, alpha, look);

        switch (change)
        {
            case "nothing": break;
            case "move 3 whole pixels": x += 3; y -= 3; break;
            case "move half a pixel": x += 0.5f; break;
            case "colour": panel.Color = new Color(panel.Color.R * 0.5f, panel.Color.G, panel.Color.B, panel.Color.A); break;
            case "gradient": panel.GradientBottom = new Color(0.1f, 0.9f, 0.2f, 1f); break;
            case "width": w += 1; break;
            case "height": hgt -= 1; break;
            case "corners": panel.CornerRadius += 4; break;
            case "shadow": panel.ShadowSize += 6; break;
            case "outline colour": panel.OutlineColor = new Color(0.2f, 0.3f, 0.9f, 1f); break;
            case "outline width": panel.OutlineWidth += 1; break;
            case "fade": alpha = 0.5f; break;
            case "hover": look = Look.Hover; break;
            case "press": look = Look.Pressed; break;
            case "window scale": unit = 1.1f; break;
        }
        var after = UiRenderer.LookOf(panel, x, y, w, hgt, unit, alpha, look);
        Assert.Equal(same, before.Equals(after));
    }

    // Each row: a change to a real text of the settings window or to how it is drawn, and whether the text's
    // picture may still be used for it afterwards.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("the same words in a new string", true)]
    [InlineData("move 5 whole pixels", true)]
    [InlineData("move half a pixel", false)]
    [InlineData("words", false)]
    [InlineData("colour", false)]
    [InlineData("rim colour", false)]
    [InlineData("no rim", false)]
    [InlineData("font size", false)]
    [InlineData("box width", false)]
    [InlineData("box height", false)]
    [InlineData("alignment", false)]
    [InlineData("fade", false)]
    [InlineData("window scale", false)]
    public void A_text_keeps_its_picture_only_while_nothing_that_shapes_it_changes(string change, bool same)
    {
        using var h = new GameHarness();
        h.LM.ShowWindow("Settings");
        h.RunFor(0.6f);
        var text = Texts(h.LM.Window("Settings")!).First(t => t.Text.Length > 3);
        text.OutlineColor ??= new Color(0, 0, 0, 0.6f);
        float x = 50.5f, y = 70.25f, w = text.Size.X, hgt = text.Size.Y, sy = 0.9f, alpha = 1f;
        var before = UiRenderer.LookOf(text, x, y, w, hgt, sy, alpha);

        switch (change)
        {
            case "nothing": break;
            case "the same words in a new string": text.Text = new string(text.Text.AsSpan()); break;
            case "move 5 whole pixels": x -= 5; y += 5; break;
            case "move half a pixel": y += 0.5f; break;
            case "words": text.Text += "!"; break;
            case "colour": text.Color = new Color(0.3f, 0.9f, 0.3f, 1f); break;
            case "rim colour": text.OutlineColor = new Color(0.5f, 0, 0, 1f); break;
            case "no rim": text.OutlineColor = null; break;
            case "font size": text.FontSize += 1; break;
            case "box width": w -= 10; break;
            case "box height": hgt += 2; break;
            case "alignment": text.Align = text.Align == TextAlign.Left ? TextAlign.Right : TextAlign.Left; break;
            case "fade": alpha = 0.7f; break;
            case "window scale": sy = 1.2f; break;
        }
        Assert.Equal(same, before.Equals(UiRenderer.LookOf(text, x, y, w, hgt, sy, alpha)));
    }

    private static IEnumerable<UiText> Texts(GameObject node)
    {
        if (node.GetComponent<UiText>() is { } t) yield return t;
        foreach (var child in node.Children)
            foreach (var inner in Texts(child)) yield return inner;
    }

    [Fact]
    public void The_picture_holds_the_panel_its_shadow_and_soft_edges()
    {
        using var h = new GameHarness();
        h.LM.ShowWindow("Settings");
        h.RunFor(0.6f);
        var panel = h.LM.Window("Settings")!.Find("Image")!.GetComponent<UiImage>()!;
        Assert.True(panel.ShadowSize > 0);
        var look = UiRenderer.LookOf(panel, 40.75f, 80.25f, 300.5f, 200f, 1f, 1f, Look.None);
        // The shadow reaches its size beyond the panel and a third of it further down; the edge fades over half a pixel.
        float reachDown = look.Shadow * 1.35f + 0.5f, reachSide = look.Shadow + 0.5f;
        Assert.True(look.Margin >= reachDown);
        Assert.True(look.PictureWidth >= look.Fx + look.W + 2 * reachSide);
        Assert.True(look.PictureHeight >= look.Fy + look.H + look.Shadow * 0.65f + reachDown);
    }

    // Each row: the keys asked for on successive frames ("-" for none), then when pictures were made and released
    // ("+a@3": made a at the start of frame 3, before it draws anything, "-a@40": released a on the sweep of frame 40).
    // A picture asked for on the last frame of a row is made at the start of the frame after it.
    [Theory]
    [InlineData("a a a", "+a@3")]                      // made once it shows on a second frame, then reused
    [InlineData("a b c d", "")]                        // a key that changes every frame is never made
    [InlineData("a - a a", "+a@5")]                    // a gap starts the count again
    [InlineData("a a b b", "+a@3 +b@5")]               // a new look gets its own picture
    [InlineData("a a - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - -", "+a@3 -a@32")]
    [InlineData("a a - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - a a", "+a@3 -a@32 +a@37")]
    [InlineData("big big big", "")]                     // over the budget: drawn directly
    public void Pictures_are_made_for_looks_that_stay_and_released_when_unused(string frames, string expected)
    {
        var events = new List<string>();
        int frame = 0;
        var cache = new PictureCache<Key, string>((k, _) => { events.Add($"+{k.Name}@{frame}"); return k.Name; },
            p => events.Add($"-{p}@{frame}"), k => k.Name == "big" ? 1000 : 10) { KeepFrames = 20, MaxPixels = 100 };
        foreach (var step in frames.Split(' '))
        {
            frame++;
            cache.MakeWaiting();
            cache.NextFrame();
            if (step == "-") continue;
            bool got = cache.TryGet(new Key(step), default, out var picture);
            if (got) Assert.Equal(step, picture);
        }
        frame++;
        cache.MakeWaiting();
        Assert.Equal(expected, string.Join(" ", events));
    }

    // Each row: the keys asked for on successive frames ("a+b": both on one frame), at most one picture made a
    // frame, then when pictures were made.
    [Theory]
    [InlineData("a+b a+b a+b", "+a@3 +b@4")]
    [InlineData("a+b+c a+b+c a+b+c a+b+c", "+a@3 +b@4 +c@5")]
    [InlineData("a+b a+b - a+b a+b", "+a@3 +b@6")]       // turned away, then gone a frame: the count starts again
    [InlineData("a a+b a+b a+b", "+a@3 +b@4")]            // reusing a picture costs nothing of the budget
    public void No_more_pictures_are_made_in_a_frame_than_its_budget_and_the_rest_follow_on_the_next_frames(string frames, string expected)
    {
        var events = new List<string>();
        int frame = 0;
        var cache = new PictureCache<Key, string>((k, _) => { events.Add($"+{k.Name}@{frame}"); return k.Name; }, _ => { }, _ => 10) { MakePerFrame = 1 };
        foreach (var step in frames.Split(' '))
        {
            frame++;
            cache.MakeWaiting();
            cache.NextFrame();
            if (step == "-") continue;
            foreach (var name in step.Split('+'))
                if (cache.TryGet(new Key(name), default, out var picture)) Assert.Equal(name, picture);
        }
        frame++;
        cache.MakeWaiting();
        Assert.Equal(expected, string.Join(" ", events));
    }

    [Fact]
    public void Clearing_releases_every_picture_once()
    {
        var released = new List<string>();
        var cache = new PictureCache<Key, string>((k, _) => k.Name, released.Add, _ => 1);
        foreach (var name in new[] { "a", "b", "c" }) { cache.TryGet(new Key(name), default, out _); }
        cache.NextFrame();
        foreach (var name in new[] { "a", "b" }) { cache.TryGet(new Key(name), default, out _); }
        cache.MakeWaiting();
        Assert.Equal(2, cache.Count);
        cache.Clear();
        Assert.Equal(new[] { "a", "b" }, released.Order());
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Pixels);
    }

    private readonly record struct Key(string Name);
}
