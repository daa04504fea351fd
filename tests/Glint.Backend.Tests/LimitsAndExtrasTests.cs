/*
 * Checks the bounds the service sets on request bodies, invitations and analytics batches, who may
 * fetch a picture, and how two instances share a database. The tests that take a store get a
 * running service from the fixture, sign players up on it and judge the answers by their status
 * codes. The last test starts two services of its own over one SQLite file and sends each player's
 * requests through both.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend.Tests;

[Collection("service")]
public sealed class LimitsAndExtrasTests(ServiceFixture fixture)
{
    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_body_over_one_megabyte_gets_413_on_open_and_guarded_endpoints(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // The name alone is as long as the limit, and the JSON around it adds 11 bytes, so the
        // body is just over.
        string big = "{\"name\":\"" + new string('a', Wire.MaxBodyBytes) + "\"}";
        // With the length up front the refusal must come from the headers alone. The client waits for "100 Continue"
        // before sending the body, as a careful client does, so a server that answers early is not racing a client
        // still writing a megabyte into a closed connection.
        foreach (var (path, token) in new[] { ("/v1/accounts", (string?)null), ("/v1/classes/playerdata", ann.Token) })
        {
            using var c0 = service.Client(token);
            var r0 = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(big, Encoding.UTF8, "application/json") };
            r0.Headers.ExpectContinue = true;
            Assert.Equal(413, (int)(await c0.SendAsync(r0)).StatusCode);
        }

        // Without a length up front (chunked), the limit still holds.
        using var c = service.Client(ann.Token);
        // A memory stream knows its length, so the header is cleared and chunked encoding is asked
        // for below. Otherwise the body could go out with its length up front and repeat the case
        // above.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        chunked.Headers.ContentLength = null;
        var req = new HttpRequestMessage(HttpMethod.Post, "/v1/classes/playerdata") { Content = chunked };
        req.Headers.TransferEncodingChunked = true;
        Assert.Equal(413, (int)(await c.SendAsync(req)).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Pictures_go_to_friends_only_and_invitations_to_friends_only(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        var cy = await service.SignUpAsync("Cy");
        // Cy is left out and stays a stranger for the rest of the test.
        await ann.BefriendAsync(bob);

        var friends = await (await ann.SendAsync(HttpMethod.Get, "/v1/graph/me/friends")).Content.ReadFromJsonAsync<JsonObject>();
        string url = friends!["data"]![0]!["picture"]!["data"]!["url"]!.GetValue<string>();
        // The friend list gives an absolute address, but SendAsync is called with paths, so only
        // the path and query are used.
        var pic = await ann.SendAsync(HttpMethod.Get, new Uri(url).PathAndQuery);
        Assert.Equal("image/png", pic.Content.Headers.ContentType!.MediaType);
        Assert.Equal((128, 128), InitialsPicture.PngSize(await pic.Content.ReadAsByteArrayAsync()));
        // A stranger is told 404, as for something that does not exist, not 403.
        Assert.Equal(404, (int)(await cy.SendAsync(HttpMethod.Get, $"/v1/graph/{ann.Id}/picture")).StatusCode);

        var sent = await ann.SendAsync(HttpMethod.Post, "/v1/invites",
            new JsonObject { ["to"] = new JsonArray(bob.Id, cy.Id), ["message"] = "Lets play this awesome game !", ["title"] = "Glint" }.ToJsonString());
        Assert.Equal(202, (int)sent.StatusCode);
        // A mixed list is not refused as a whole: the stranger is dropped, and the answer names
        // only those who were invited.
        Assert.Equal([bob.Id], (await sent.Content.ReadFromJsonAsync<JsonObject>())!["to"]!.AsArray().Select(n => n!.GetValue<string>()));
        // One recipient over the limit. These ids are no friends of Ann's, yet the answer is 400
        // and not a 202 with the strangers dropped, so the count is what refuses it.
        var tooMany = new JsonArray(Enumerable.Range(0, Wire.MaxInviteRecipients + 1).Select(i => (JsonNode?)("id" + i)).ToArray());
        Assert.Equal(400, (int)(await ann.SendAsync(HttpMethod.Post, "/v1/invites", new JsonObject { ["to"] = tooMany }.ToJsonString())).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Analytics_batches_are_taken_and_bounded(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var batch = new JsonObject { ["events"] = new JsonArray(new JsonObject { ["name"] = "level_failed", ["params"] = new JsonObject { ["level"] = "3" } }) };
        Assert.Equal(202, (int)(await ann.SendAsync(HttpMethod.Post, "/v1/events", batch.ToJsonString())).StatusCode);
        // An event without a name makes the batch invalid, even though its params are present.
        var nameless = new JsonObject { ["events"] = new JsonArray(new JsonObject { ["params"] = new JsonObject() }) };
        Assert.Equal(400, (int)(await ann.SendAsync(HttpMethod.Post, "/v1/events", nameless.ToJsonString())).StatusCode);
        // Each event is valid by itself, so only their number can cause the refusal. It is
        // answered with 413, where too many invitation recipients get 400.
        var huge = new JsonObject { ["events"] = new JsonArray(Enumerable.Range(0, Wire.MaxEventsPerBatch + 1).Select(_ => (JsonNode?)new JsonObject { ["name"] = "x" }).ToArray()) };
        Assert.Equal(413, (int)(await ann.SendAsync(HttpMethod.Post, "/v1/events", huge.ToJsonString())).StatusCode);
    }

    [Fact]
    public async Task A_second_instance_over_the_same_database_serves_the_same_players()
    {
        string folder = Directory.CreateTempSubdirectory("glint-two-").FullName;
        string file = Path.Combine(folder, "server.db"), config = Path.Combine(folder, "config.json");
        await File.WriteAllTextAsync(config, "{\"AdsLive\": true, \"Ad_LevelWin_Counter\": 3}");
        var time = new TestTime();
        // Only the first instance is given the config file, yet the last asserts expect the second
        // to return its values.
        await using (var first = await RunningService.StartAsync("sqlite", file, time, config))
        await using (var second = await RunningService.StartAsync("sqlite", file, time))
        {
            var ann = await first.SignUpAsync("Ann");
            var bob = await second.SignUpAsync("Bob");
            // The "with" copies keep the player's id and token and change only the service they
            // talk to. Each instance must therefore accept a player who signed up on the other.
            await (ann with { Service = second }).BefriendAsync(bob with { Service = first });
            string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "35", ["userid"] = ann.Pointer });
            // Ann's record was written through the first instance. Bob gets 200 from the second
            // only if it sees both the record and the friendship.
            var onSecond = await (bob with { Service = second }).SendAsync(HttpMethod.Get, $"/v1/classes/playerdata/{id}");
            Assert.Equal(200, (int)onSecond.StatusCode);
            var cfg = await (await (ann with { Service = second }).SendAsync(HttpMethod.Get, "/v1/config")).Content.ReadFromJsonAsync<JsonObject>();
            Assert.True(cfg!["AdsLive"]!.GetValue<bool>());
            Assert.Equal(3, cfg["Ad_LevelWin_Counter"]!.GetValue<int>());
        }
        // The folder is deleted only after the block above has disposed both services, which work
        // on the file inside it.
        Directory.Delete(folder, true);
    }
}
