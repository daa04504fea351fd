using Glint.Game;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

public sealed class InitScriptTests
{
    [Fact]
    public void The_first_launch_writes_the_starting_record_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-record-{Guid.NewGuid():N}");
        try
        {
            using (var game = new GameHarness(dataFolder: dir))
            {
                var s = game.Store;
                Assert.Equal((5, 5, 3), (s.GetInt("Lifes"), s.GetInt("Gems"), s.GetInt("Tickets")));
                Assert.All(InitScript.BoostKeys, k => Assert.Equal(2, s.GetInt(k)));
                Assert.Equal((1, 1, 1), (s.GetInt("Music"), s.GetInt("Sound"), s.GetInt("Lauched")));
                Assert.False(s.HasKey("CurrentUnlockedLevel"));
                InitScript.Instance!.SpendGems(4);
            }
            // A second launch reads the saved record and writes no defaults over it.
            using var again = new GameHarness(dataFolder: dir);
            Assert.Equal(1, again.Store.GetInt("Gems"));
            Assert.Equal(1, InitScript.Gems);
            Assert.Equal(1, again.Store.GetInt("OpenRateMenuPopup"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("add 3", 4, 5, 0f)]
    [InlineData("spend", 5, 4, 900f)]
    [InlineData("spend", 3, 2, 0f)]
    [InlineData("spend", 0, 0, 0f)]
    [InlineData("ad", 5, 6, 0f)]
    [InlineData("ad+get", 5, 5, 0f)]
    [InlineData("restore", 1, 5, 0f)]
    public void Lives_follow_the_record_rules(string op, int before, int after, float timer)
    {
        using var game = new GameHarness();
        var init = InitScript.Instance!;
        InitScript.lifes = before;
        game.Store.SetInt("Lifes", before);
        InitScript.RestLifeTimer = 0;
        switch (op)
        {
            case "add 3": init.AddLife(3); break;
            case "spend": init.SpendLife(1); break;
            case "ad": init.RestoreLifesonAD(); break;
            case "ad+get": init.RestoreLifesonAD(); init.GetLife(); break;
            case "restore": init.RestoreLifes(); break;
        }
        Assert.Equal(after, InitScript.lifes);
        Assert.Equal(after, game.Store.GetInt("Lifes"));
        Assert.Equal(timer, InitScript.RestLifeTimer);
    }

    [Fact]
    public void Boosts_and_level_keys_use_their_stored_names()
    {
        using var game = new GameHarness();
        var init = InitScript.Instance!;
        init.BuyBoost(BoostType.Bomb, 10, 3);
        init.SpendBoost(BoostType.Hand);
        Assert.Equal(5, game.Store.GetInt("Bomb"));
        Assert.Equal(1, game.Store.GetInt("Hand"));
        Assert.Equal("Level.007.StarsCount", InitScript.GetLevelKey(7));
        Assert.Equal("Level.1234.StarsCount", InitScript.GetLevelKey(1234));
        game.Store.SetInt("Tickets", 9);
        InitScript.Tickets = 1;
        init.SpendTickets(2);
        Assert.Equal(7, InitScript.Tickets);
        init.AddTickets(3);
        Assert.Equal((10, 10), (InitScript.Tickets, game.Store.GetInt("Tickets")));
        InitScript.Gems = 2;
        init.AddGems(5);
        Assert.Equal((7, 7), (InitScript.Gems, game.Store.GetInt("Gems")));
    }
}
