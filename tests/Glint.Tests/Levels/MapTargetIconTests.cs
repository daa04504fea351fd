/*
 * Builds a level marker with an icon under it, lets the game run briefly and checks which of five
 * sprites the icon chose: 1 to 3 follow MODE, 4 stands for a limit in seconds and wins over the
 * goal, and 0 is the fallback, also when there is no level text.
 */
using Glint.Game.Map;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Levels;

public sealed class MapTargetIconTests
{
    [Theory]
    [InlineData("MODE 1\nLIMIT 0/20\nSIZE 2/2\n10 10", 1)]
    [InlineData("LIMIT 1/60\nMODE 3\nCOLOR LIMIT 4", 4)]
    [InlineData("MODE 2\n garbage that the full reader would refuse\nLIMIT 0/9", 2)]
    [InlineData(null, 0)]
    // A goal or a limit kind that does not exist shows the score goal rather than stopping the icon.
    [InlineData("MODE 9\nLIMIT 0/20", 0)]
    [InlineData("MODE 1\nLIMIT 7/20", 1)]
    [InlineData("\uFEFFMODE 3\nLIMIT 0/20", 3)]
    public void The_icon_shows_the_goal_or_the_clock_from_two_keywords(string? level, int expected)
    {
        using var game = new GameHarness();
        if (level != null) game.WithLevel(12, level);
        var sprites = Enumerable.Range(0, 5).Select(i => new Sprite("target" + i, System.Numerics.Vector2.One)).ToArray();
        // The icon's number can come only from this name: with a null level, 12 is given nowhere
        // else.
        var marker = new GameObject("Level12", null, game.World);
        var iconObj = new GameObject("TargetIcon", marker, game.World);
        iconObj.SetActive(false);
        var renderer = iconObj.AddComponent<SpriteRenderer>();
        var icon = iconObj.AddComponent(new MapTargetIcon { targetSprite = sprites, image = renderer });
        iconObj.SetActive(true);
        game.RunFor(0.2f);
        Assert.Equal(12, icon.num);
        Assert.Same(sprites[expected], renderer.Sprite);
    }
}
