using System.Text.Json.Nodes;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Backend.Tests.Clients;

/// <summary>
/// The game's singletons belong to the thread that runs its world, and these tests await the service between games,
/// so they run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGame
{
    public const string Name = "the whole game";
}

/// <summary>The real game in a headless host, signed in to the service on loopback: the merge and the friends leaderboard.</summary>
[Collection(WholeGame.Name)]
public sealed class GameOnServerTests
{
    [Fact]
    public async Task A_player_signs_in_with_a_password_takes_the_cloud_record_and_sees_a_friends_score()
    {
        await using var service = await RunningService.StartAsync("sqlite");
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        await ann.BefriendAsync(bob);
        await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "35", ["fbid"] = ann.Id, ["userid"] = ann.Pointer });
        await bob.CreateAsync("FBUserScore", new JsonObject { ["level"] = 1, ["score"] = 4800, ["stars"] = 2, ["fbID"] = bob.Id, ["userid"] = bob.Pointer });
        await bob.CreateAsync("playerdata", new JsonObject { ["UserLevels_"] = "2", ["fbid"] = bob.Id, ["userid"] = bob.Pointer });

        var host = GameOnService.StartOnMap(service);
        try
        {
            var store = host.World.Services.Store;
            store.SetInt("Gems", 20);
            InitScript.ReadCounts(store);

            SocialController.Instance!.LoginWith(new SocialCredentials(ann.Name, "secret12"));
            // Real sockets: the frames run until the answers are in.
            host.RunUntil(() => store.GetInt("OnfirstLogin") == 1 && !SocialController.Instance.loadingImage!.ActiveSelf, 3000, "merged from the server");

            Assert.Equal(35, InitScript.Gems);
            Assert.Empty(host.World.Services.Dialogs.History);
            Assert.Contains(SocialController.Instance.mapAvatars, a => a.fbid == bob.Id && a.positions == 2);

            store.SetInt("OpenLevel", 1);
            LevelManager.THIS.ChooseLevel(1);
            LevelManager.THIS.ShowWindow("MenuPlay");
            var lb = LeadboardManager.Instance!;
            host.RunUntil(() => lb.playerIconsList.Count == 1, 3000, "leaderboard");
            var entry = lb.playerIconsList[0];
            Assert.Equal((bob.Name, 4800, -250f), (entry.playerData.playername, entry.playerData.score, entry.GameObject.LocalPosition.X));
        }
        finally
        {
            GameOnService.Stop(host);
        }
    }
}
