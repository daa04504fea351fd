/*
 * Exercises SpritePrepainter with tiny pictures whose bytes carry the first letter of the sprite's
 * name, so a picture handed out under the wrong name shows up. Each painter test builds its own
 * instance with a paint callback, changes the queue by asking, adding, hurrying or withdrawing,
 * and calls WaitAll before it collects results by name or in finishing order. Steps placed before
 * WaitAll depend on the queued pictures not being painted yet. One further test checks the game's
 * own sprite list, since names serve as the keys.
 */
using System.Numerics;
using Glint.Desktop.Rendering;
using Glint.Game.Scenes;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>Pictures painted ahead on other threads reach the cache whole, once each, and a failing painter loses nothing.</summary>
public sealed class SpritePrepainterTests
{
    [Fact]
    public void Every_picture_is_taken_once_whether_asked_for_or_finished_first_and_one_not_painted_is_left_to_the_cache()
    {
        var sprites = new[] { "a", "b", "broken", "a" }.Select(n => new Sprite(n, Vector2.One)).ToArray();
        // A 2 by 1 picture takes 8 bytes, four to a pixel. The letter sits at index 4, the first
        // byte of the second pixel, so "b" must give 98 there.
        var painter = new SpritePrepainter(sprites, s => s.Name == "broken"
            ? throw new InvalidOperationException("no paint")
            : (2, 1, new byte[] { 1, 2, 3, 4, (byte)s.Name[0], 6, 7, 8 }));

        // Before the painters start, a picture asked for is left to the one who asks.
        Assert.False(painter.TryTake("a", out _));
        // Has to return normally even though the callback threw for "broken".
        painter.WaitAll();
        Assert.True(painter.TryTake("b", out var b));
        Assert.Equal((byte)'b', b.rgba.Span[4]);
        Assert.False(painter.TryTake("b", out _));
        // A failed picture answers just as a name that was never queued does, so the caller needs
        // only one fallback.
        Assert.False(painter.TryTake("broken", out _));
        Assert.False(painter.TryTake("never-asked", out _));

        var sprites2 = new[] { "c", "d" }.Select(n => new Sprite(n, Vector2.One)).ToArray();
        var second = new SpritePrepainter(sprites2, s => (2, 1, new byte[] { 1, 2, 3, 4, (byte)s.Name[0], 6, 7, 8 }));
        second.WaitAll();
        var finished = new List<string>();
        while (second.TryTakeFinished(out var sprite, out var p)) { finished.Add(sprite!.Name); Assert.Equal((byte)sprite.Name[0], p.rgba.Span[4]); }
        // Sorted first, because the order of finishing is not part of what is promised.
        Assert.Equal(new[] { "c", "d" }, finished.Order());
        // Back to the first painter: "a" was left to its asker, "b" is taken and "broken" failed,
        // so nothing remains and Pending must be 0.
        Assert.False(painter.TryTakeFinished(out _, out _));
        Assert.Equal(0, painter.Pending);
    }

    [Fact]
    public void Pictures_added_after_the_painters_ran_out_of_work_are_painted_and_waited_for_until_taken()
    {
        var painter = new SpritePrepainter([new Sprite("a", Vector2.One)], s => (1, 1, new byte[] { (byte)s.Name[0], 0, 0, 255 }));
        painter.WaitAll();
        Assert.True(painter.TryTake("a", out _));

        // A change of look: more pictures, after every painter has stopped for want of work.
        painter.Add(new[] { "x", "y", "a" }.Select(n => new Sprite(n, Vector2.One)));
        // "a" was taken once already, yet adding it again makes it wait like a new picture.
        Assert.True(painter.IsWaiting("a"));
        painter.WaitAll();
        var finished = new List<string>();
        while (painter.TryTakeFinished(out var sprite, out var p)) { finished.Add(sprite!.Name); Assert.Equal((byte)sprite.Name[0], p.rgba.Span[0]); }
        Assert.Equal(["a", "x", "y"], finished.Order());
        Assert.False(painter.IsWaiting("x"));
        Assert.Equal(0, painter.Pending);
    }

    [Fact]
    public void Pictures_hurried_are_painted_before_the_rest_once_each_and_those_taken_already_are_left_alone()
    {
        var painted = new List<string>();
        // The exact order checked below is only meaningful with a single worker; with more,
        // neighbouring pictures could finish in either order.
        var painter = new SpritePrepainter(new[] { "a", "b", "c", "d", "e" }.Select(n => new Sprite(n, Vector2.One)), s =>
        {
            lock (painted) painted.Add(s.Name);
            return (1, 1, new byte[] { (byte)s.Name[0], 0, 0, 255 });
        }, workers: 1);
        // "e" was painted by the thread that asked before the painters started; hurrying it or an unknown name paints nothing.
        Assert.False(painter.TryTake("e", out _));
        painter.Hurry(["d", "e", "b", "d", "unknown"]);
        painter.WaitAll();
        // The hurried names come first in the order given, d then b, with the second "d" ignored;
        // a and c follow in their original order.
        Assert.Equal(["d", "b", "a", "c"], painted);
        foreach (var name in new[] { "a", "b", "c", "d" }) Assert.True(painter.TryTake(name, out _));
        Assert.Equal(0, painter.Pending);
    }

    [Fact]
    public void The_game_lists_every_picture_it_can_show_under_the_names_its_sprites_use()
    {
        var all = GameSprites.All.ToList();
        // Two sprites sharing a name could not be told apart by TryTake, which looks pictures up
        // by name alone.
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        foreach (var used in new[] { GameSprites.Piece(3), GameSprites.StripedV(5), GameSprites.ColorBomb, GameSprites.Background(0), GameSprites.Beam })
            Assert.Contains(used, all);
    }

    [Fact]
    public void Pictures_withdrawn_before_they_are_painted_are_not_painted_until_added_again()
    {
        // A concurrent bag, since the callback may run on several threads at once; it keeps
        // duplicates, so a picture painted twice would be noticed.
        var painted = new System.Collections.Concurrent.ConcurrentBag<string>();
        var painter = new SpritePrepainter(new[] { "land", "piece", "scenery" }.Select(n => new Sprite(n, Vector2.One)), s =>
        {
            painted.Add(s.Name);
            return (1, 1, new byte[] { (byte)s.Name[0], 0, 0, 255 });
        });
        var withdrawn = painter.Withdraw(s => s.Name != "piece");
        Assert.Equal(["land", "scenery"], withdrawn.Select(s => s.Name).Order());
        Assert.False(painter.IsWaiting("land"));
        painter.WaitAll();
        Assert.Equal(["piece"], painted);
        Assert.True(painter.TryTakeFinished(out var sprite, out _));
        Assert.Equal("piece", sprite!.Name);
        Assert.False(painter.TryTakeFinished(out _, out _));
        // Withdrawn, a picture is no longer there to take or to withdraw again.
        Assert.False(painter.TryTake("land", out _));
        Assert.Empty(painter.Withdraw(_ => true));

        // What Withdraw returned goes straight back in, so it must hold whole sprites that can be
        // queued again.
        painter.Add(withdrawn);
        painter.WaitAll();
        var again = new List<string>();
        while (painter.TryTakeFinished(out var back, out var p)) { again.Add(back!.Name); Assert.Equal((byte)back.Name[0], p.rgba.Span[0]); }
        Assert.Equal(["land", "scenery"], again.Order());
        // One painting of "piece" plus one each of "land" and "scenery" makes 3; a higher count
        // would mean withdrawn work had been done twice.
        Assert.Equal(3, painted.Count);
    }
}
