/*
 * Checks the rules for reading and writing stored objects, and the friendship those rules depend
 * on, by sending the same kind of request as different players and comparing the answers. A
 * friendship takes two steps: one player posts a request and the other accepts it. Reading rights
 * begin with the second step and cover playerdata and scores, but not other classes such as notes.
 * Each test signs up its own players on the service for the given store.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>Who may write and who may read an object.</summary>
[Collection("service")]
public sealed class ObjectRuleTests(ServiceFixture fixture)
{
    /// <summary>
    /// The userid pointer names the owner, and the server compares it with the caller when a record
    /// is made. The gems are kept as text, not as a number.
    /// </summary>
    private static JsonObject PlayerData(Player p, string gems) =>
        new() { ["Gems_"] = gems, ["fbid"] = p.Id, ["userid"] = p.Pointer };

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Only_the_owner_writes_a_friend_gets_403_and_a_stranger_404(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var friend = await service.SignUpAsync("Bob");
        var stranger = await service.SignUpAsync("Cy");
        await ann.BefriendAsync(friend);
        string id = await ann.CreateAsync("playerdata", PlayerData(ann, "20"));

        string change = new JsonObject { ["Gems_"] = "9999" }.ToJsonString();
        // Both callers send the same body, so only their relation to Ann decides the answer. Bob
        // may read the record and is told that writing is forbidden; Cy may not even read it, so
        // for him it does not exist.
        Assert.Equal(403, (int)(await friend.SendAsync(HttpMethod.Put, $"/v1/classes/playerdata/{id}", change)).StatusCode);
        Assert.Equal(404, (int)(await stranger.SendAsync(HttpMethod.Put, $"/v1/classes/playerdata/{id}", change)).StatusCode);
        Assert.Equal(200, (int)(await ann.SendAsync(HttpMethod.Put, $"/v1/classes/playerdata/{id}", new JsonObject { ["Gems_"] = "35" }.ToJsonString())).StatusCode);

        var read = await (await ann.SendAsync(HttpMethod.Get, $"/v1/classes/playerdata/{id}")).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal("35", read!["Gems_"]!.GetValue<string>());
        Assert.Equal(ann.Id, read["fbid"]!.GetValue<string>()); // fields not sent are kept
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_record_cannot_be_made_in_another_players_name(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        // Bob's own token goes with a pointer to Ann, so the owner claimed in the body differs
        // from the caller.
        var forged = await bob.SendAsync(HttpMethod.Post, "/v1/classes/FBUserScore",
            new JsonObject { ["score"] = 99999, ["level"] = 1, ["userid"] = ann.Pointer }.ToJsonString());
        Assert.Equal(403, (int)forged.StatusCode);
        // Nor may anyone write a user object but its own, even a friend's that it may read.
        await ann.BefriendAsync(bob);
        Assert.Equal(403, (int)(await bob.SendAsync(HttpMethod.Put, $"/v1/classes/_User/{ann.Id}", "{\"displayname\":\"Mallory\"}")).StatusCode);
        // The same write to his own user object succeeds, so the refusal above is about whose
        // object it is and not about the class.
        Assert.Equal(200, (int)(await bob.SendAsync(HttpMethod.Put, $"/v1/classes/_User/{bob.Id}", "{\"displayname\":\"Bobby\"}")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Friends_read_playerdata_and_scores_only_once_the_request_is_accepted(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        string data = await ann.CreateAsync("playerdata", PlayerData(ann, "20"));
        await ann.CreateAsync("FBUserScore", new JsonObject { ["score"] = 500, ["level"] = 3, ["fbID"] = ann.Id, ["userid"] = ann.Pointer });
        // The note carries the same fbID as the score, so the filter below would match it too.
        // When Bob's search of notes comes back empty, the class rule is the reason and not the
        // filter.
        string secret = await ann.CreateAsync("notes", new JsonObject { ["text"] = "mine", ["fbID"] = ann.Id });
        // One id is the shortest pattern. The same filter is used before and after the acceptance,
        // so any change in the results comes from the friendship.
        string where = Uri.EscapeDataString(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = ann.Id } }.ToJsonString());

        // A request that is not yet accepted shows nothing.
        Assert.Equal(201, (int)(await bob.SendAsync(HttpMethod.Post, "/v1/friends", new JsonObject { ["name"] = ann.Name }.ToJsonString())).StatusCode);
        Assert.Equal(404, (int)(await bob.SendAsync(HttpMethod.Get, $"/v1/classes/playerdata/{data}")).StatusCode);
        Assert.Empty((await bob.FindAsync("FBUserScore", "where=" + where)).results);
        // Ann sees the request under the id of the player who sent it.
        var pending = await (await ann.SendAsync(HttpMethod.Get, "/v1/friends/requests")).Content.ReadFromJsonAsync<JsonArray>();
        Assert.Equal(bob.Id, pending!.Single()!["userId"]!.GetValue<string>());

        // This is the only step between the two sets of reads. It turns Bob's 404 into 200 and his
        // empty search into one result.
        Assert.Equal(200, (int)(await ann.SendAsync(HttpMethod.Post, $"/v1/friends/{bob.Id}/accept")).StatusCode);
        Assert.Equal(200, (int)(await bob.SendAsync(HttpMethod.Get, $"/v1/classes/playerdata/{data}")).StatusCode);
        Assert.Single((await bob.FindAsync("FBUserScore", "where=" + where)).results);
        // Other classes stay the owner's own, friends or not.
        Assert.Equal(404, (int)(await bob.SendAsync(HttpMethod.Get, $"/v1/classes/notes/{secret}")).StatusCode);
        Assert.Empty((await bob.FindAsync("notes", "where=" + where)).results);

        // The friendship holds both ways: Bob asked and Ann accepted, and Ann is in Bob's list.
        var list = await (await bob.SendAsync(HttpMethod.Get, "/v1/friends")).Content.ReadFromJsonAsync<JsonArray>();
        Assert.Equal(ann.Name, list!.Single()!["name"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Accepting_needs_a_request_from_that_player(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        Assert.Equal(404, (int)(await ann.SendAsync(HttpMethod.Post, $"/v1/friends/{bob.Id}/accept")).StatusCode);
        // The one who asked cannot accept on the other's behalf.
        await ann.SendAsync(HttpMethod.Post, "/v1/friends", new JsonObject { ["name"] = bob.Name }.ToJsonString());
        // The id in the path is that of the player who asked. Bob has asked for nothing, so Ann's
        // own request does not help her here.
        Assert.Equal(404, (int)(await ann.SendAsync(HttpMethod.Post, $"/v1/friends/{bob.Id}/accept")).StatusCode);
        // Neither failed attempt may leave a friendship behind.
        Assert.Empty((await (await ann.SendAsync(HttpMethod.Get, "/v1/friends")).Content.ReadFromJsonAsync<JsonArray>())!);
    }
}
