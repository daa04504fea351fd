using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Backend.Tests.Clients;

/// <summary>The game's echo of its whole economy, twelve saves of one object at once, against the real service.</summary>
[Collection(WholeGame.Name)]
public sealed class EchoOnServerTests
{
    public static TheoryData<string> Stores => Tests.Stores.All;

    [Theory, MemberData(nameof(Stores))]
    public async Task The_echo_of_every_economy_field_leaves_the_server_holding_what_the_device_holds(string storeName)
    {
        await using var service = await RunningService.StartAsync(storeName);
        var ann = await service.SignUpAsync("Ann");
        string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "100", ["Boost_4"] = "2", ["Tickets_"] = "5", ["fbid"] = ann.Id, ["userid"] = ann.Pointer });

        var host = GameOnService.StartOnMap(service);
        try
        {
            var store = host.World.Services.Store;
            SocialController.Instance!.LoginWith(new SocialCredentials(ann.Name, "secret12"));
            host.RunUntil(() => store.GetInt("OnfirstLogin") == 1 && !SocialController.Instance!.loadingImage!.ActiveSelf, 3000, "merged from the server");

            var device = new (string key, string field, int value)[]
            {
                ("Gems", "Gems_", 70), ("Bomb", "Boost_4", 5), ("Tickets", "Tickets_", 6), ("Lifes", "Lifes_", 3), ("ExtraMoves", "Boost_0", 4),
                ("Packages", "Boost_1", 8), ("Stripes", "Boost_2", 9), ("ExtraTime", "Boost_3", 11), ("Colorful_bomb", "Boost_5", 12),
                ("Hand", "Boost_6", 13), ("Random_color", "Boost_7", 14), ("CurrentUnlockedLevel", "UserLevels_", 3),
            };
            void ServerHolds(string what)
            {
                var expected = device.Select(d => store.GetInt(d.key).ToString()).ToList();
                JsonObject? server = null;
                bool Holds()
                {
                    server = ann.SendAsync(HttpMethod.Get, $"/v1/classes/playerdata/{id}").Result.Content.ReadFromJsonAsync<JsonObject>().Result;
                    return device.Select(d => server?[d.field]?.GetValue<string>()).SequenceEqual(expected);
                }
                // The saves run on real sockets while the frames go on; an echo is a query, then a save a frame
                // later, so it has ended when no request has run for a good many frames.
                int quiet = 0;
                bool Ended() => (quiet = OnlineWork.Running == 0 ? quiet + 1 : 0) >= 30;
                try { host.RunUntil(() => Ended() && Holds(), 3000, what); }
                catch (TimeoutException)
                {
                    Assert.Equal(expected, device.Select(d => server?[d.field]?.GetValue<string>()));
                    throw;
                }
            }

            // The sign-in echoes every field: the server's gems, boost and tickets taken, the device's others.
            Assert.Equal((100, 2, 5), (store.GetInt("Gems"), store.GetInt("Bomb"), store.GetInt("Tickets")));
            ServerHolds("the sign-in's echo on the server");

            // The device spends and gains; every count differs from the server's.
            foreach (var (key, _, value) in device) store.SetInt(key, value);
            InitScript.ReadCounts(store);
            UserUpdatedData.Instance!.SetBoosterdatatoServer();
            ServerHolds("the second echo on the server");
        }
        finally
        {
            GameOnService.Stop(host);
        }
    }
}
