/*
 * Clicks the rate-us and more-games buttons in a running game and checks which addresses are
 * handed to the link opener. The settings and a recording opener are put in place before the game
 * starts, so no browser is opened.
 */
using Glint.Platform.Online;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>The rate-us and more-games buttons open the store pages the build's settings name.</summary>
public sealed class StoreLinkTests
{
    [Fact]
    public void The_buttons_open_the_configured_pages_and_rating_is_remembered()
    {
        var opened = new List<string>();
        using var h = new GameHarness(beforeStart: s =>
        {
            s.Resources.Set(OnlineServices.SettingsResource,
                """{"links": {"storePage": "https://store.test/glint", "makerPage": "https://store.test/maker"}}""");
            s.LinkOpener = opened.Add;
        });

        h.LM.ShowWindow("RateUsMenu");
        // Gives the window time to open before its button is clicked; a click that missed would
        // show up as an address missing below.
        h.Frames(30);
        h.Host.ClickButton("CanvasGlobal/RateUsMenu/Image/Rate");
        h.Frames(5);
        h.LM.ShowWindow("CrossPromotion");
        h.Frames(30);
        h.Host.ClickButton("CanvasGlobal/CrossPromotion/Image/Open");
        h.Frames(5);

        Assert.Equal(new[] { "https://store.test/glint", "https://store.test/maker" }, opened);
        Assert.Equal(1, h.Store.GetInt("RateUsOpened"));
    }
}
