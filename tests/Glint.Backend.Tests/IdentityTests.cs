/*
 * Sends writes over HTTP as one player and checks that the service refuses those naming another
 * player, fills in the caller's own ids and holds display names to its rules. The table of
 * forgeries holds templates: Forgeries pairs each store with a row's description, and the test
 * finds the row again and puts in real ids and names once its players exist. The services come
 * from a fixture shared with other tests, so names that must not collide carry random hex digits.
 * SignUpExactly serves the tests that need to choose a player's whole name.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>The fields that say whose a record is come from the caller's account; nobody files data as someone else.</summary>
[Collection("service")]
public sealed class IdentityTests(ServiceFixture fixture)
{
    // Requests by Bob that name Ann (A = her id, NAME = her name, FIRST = its first word, PTR = a pointer at her).
    // "own:" paths are Bob's own records, made before the request.
    private static readonly (string what, string method, string path, string body)[] _forgeries =
    [
        ("a score filed under her id", "POST", "/v1/classes/FBUserScore", """{"fbID": "A", "score": 999999999, "level": 1}"""),
        ("a score filed under her id with his own owner", "POST", "/v1/classes/FBUserScore", """{"fbID": "A", "score": 5, "level": 1, "userid": PTR_B}"""),
        ("a score owned by her", "POST", "/v1/classes/FBUserScore", """{"score": 5, "level": 1, "userid": PTR}"""),
        ("a score owned by her id as text", "POST", "/v1/classes/FBUserScore", """{"score": 5, "level": 1, "userid": "A"}"""),
        ("a player record under her id", "POST", "/v1/classes/playerdata", """{"fbid": "A", "UserLevels_": "90"}"""),
        ("a record of another class under her id", "POST", "/v1/classes/notes", """{"fbID": "A"}"""),
        ("his score moved to her id", "PUT", "own:FBUserScore", """{"fbID": "A"}"""),
        ("his player record moved to her id", "PUT", "own:playerdata", """{"fbid": "A"}"""),
        ("his player record given to her", "PUT", "own:playerdata", """{"userid": PTR}"""),
        ("his player record's id removed", "PUT", "own:playerdata", """{"fbid": null}"""),
        ("his id as a number", "PUT", "own:playerdata", """{"fbid": 7}"""),
        ("her full name shown as his", "PUT", "own:_User", """{"displayname": "NAME"}"""),
        ("her first name shown as his", "PUT", "own:_User", """{"displayname": "FIRST"}"""),
        ("her name in capitals", "PUT", "own:_User", """{"displayname": "UPPER"}"""),
        ("her name with a diacritic", "PUT", "own:_User", """{"displayname": "DOTTED"}"""),
        ("her id in his profile", "PUT", "own:_User", """{"profile": {"facebookId": "A", "name": "Bob"}}"""),
        ("her name in his profile", "PUT", "own:_User", """{"profile": {"facebookId": "B", "name": "FIRST"}}"""),
        ("her own user object", "PUT", "/v1/classes/_User/A", """{"displayname": "Mallory"}"""),
    ];

    public static TheoryData<string, string> Forgeries()
    {
        var d = new TheoryData<string, string>();
        // Only the description travels as test data, and the test looks its row up with Single, so
        // two rows with the same description would make both throw. With two stores the 18 rows
        // give 36 cases.
        foreach (var store in Stores.Names) foreach (var f in _forgeries) d.Add(store, f.what);
        return d;
    }

    [Theory, MemberData(nameof(Forgeries))]
    public async Task A_write_that_names_another_player_is_refused_and_changes_nothing(string store, string what)
    {
        var (_, method, path, body) = _forgeries.Single(f => f.what == what);
        var service = await fixture.Get(store);
        // A first name of her own, so that no other test's player shares it.
        string first = "Ann" + Guid.NewGuid().ToString("N")[..6];
        var ann = await SignUpExactly(service, first + " Lee");
        var bob = await service.SignUpAsync("Bob");
        var carl = await service.SignUpAsync("Carl");
        // Carl is a friend of both so that he can read the records of either afterwards. Bob is
        // Ann's friend too, which shows that friendship gives no right to write in her name.
        await ann.BefriendAsync(carl);
        await bob.BefriendAsync(carl);
        await bob.BefriendAsync(ann);
        // These two records are the targets of the "own:" paths and also the baseline: score 10
        // and Bob's id must still be there after the refused request.
        string bobScore = await bob.CreateAsync("FBUserScore", new JsonObject { ["score"] = 10, ["level"] = 1, ["fbID"] = bob.Id, ["userid"] = bob.Pointer });
        string bobData = await bob.CreateAsync("playerdata", new JsonObject { ["UserLevels_"] = "3", ["fbid"] = bob.Id, ["userid"] = bob.Pointer });

        // The last arm changes only a path with "/A" in it, here "/v1/classes/_User/A"; the paths
        // for creating records pass through as they are.
        path = path switch
        {
            "own:FBUserScore" => "/v1/classes/FBUserScore/" + bobScore,
            "own:playerdata" => "/v1/classes/playerdata/" + bobData,
            "own:_User" => "/v1/classes/_User/" + bob.Id,
            _ => path.Replace("/A", "/" + ann.Id),
        };
        // The order matters: PTR is the start of PTR_B, so replacing it first would leave Ann's
        // pointer followed by "_B". The ids are matched with their quotes, so a letter A or B
        // inside another word stays. For a first name Ann1a2b3c, DOTTED becomes Änn1a2b3c, the
        // same word with its first letter replaced.
        body = body.Replace("PTR_B", bob.Pointer.ToJsonString()).Replace("PTR", ann.Pointer.ToJsonString())
            .Replace("\"A\"", $"\"{ann.Id}\"").Replace("\"B\"", $"\"{bob.Id}\"")
            .Replace("UPPER", ann.Name.ToUpperInvariant()).Replace("DOTTED", "\u00C4" + first[1..]).Replace("NAME", ann.Name).Replace("FIRST", first);
        var r = await bob.SendAsync(new HttpMethod(method), path, body);
        Assert.Equal(403, (int)r.StatusCode);
        Assert.NotNull((await r.Content.ReadFromJsonAsync<JsonObject>())!["error"]);

        // A friend of both sees Ann's records as hers only, and Bob's as they were.
        string ids = Uri.EscapeDataString(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = ann.Id } }.ToJsonString());
        // Ann files no score or player record in this test, so any match on her id could only come
        // from Bob's request.
        Assert.Empty((await carl.FindAsync("FBUserScore", "where=" + ids)).results);
        Assert.Empty((await carl.FindAsync("playerdata", "where=" + ids.Replace("fbID", "fbid"))).results);
        // Single checks the count as well: a refused POST that was stored under Bob's ownership
        // all the same would show up as a second score and throw. The include turns the userid
        // pointer into the user object, so the display name can be read from it.
        var score = (await carl.FindAsync("FBUserScore", "include=userid&where=" + Uri.EscapeDataString($"{{\"userid\":{bob.Pointer.ToJsonString()}}}"))).results.Single()!;
        Assert.Equal((bob.Id, 10), (score["fbID"]!.GetValue<string>(), score["score"]!.GetValue<int>()));
        Assert.Equal(bob.Name, score["userid"]!["displayname"]!.GetValue<string>());
        var data = await (await carl.SendAsync(HttpMethod.Get, "/v1/classes/playerdata/" + bobData)).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal(bob.Id, data!["fbid"]!.GetValue<string>());
        // Read back by Carl to show that the write to her own user object left her name alone.
        var annUser = await (await carl.SendAsync(HttpMethod.Get, "/v1/classes/_User/" + ann.Id)).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal(ann.Name, annUser!["displayname"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task The_service_fills_in_the_callers_own_ids_and_takes_them_when_sent(string store)
    {
        var service = await fixture.Get(store);
        var bob = await service.SignUpAsync("Bob");
        // Neither record is sent with an id or owner, so the values read back below can only have
        // been set by the service.
        string bare = await bob.CreateAsync("FBUserScore", new JsonObject { ["score"] = 7, ["level"] = 2 });
        string data = await bob.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "5" });
        var score = await (await bob.SendAsync(HttpMethod.Get, "/v1/classes/FBUserScore/" + bare)).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal(bob.Id, score!["fbID"]!.GetValue<string>());
        Assert.Equal(bob.Id, score["userid"]!["objectId"]!.GetValue<string>());
        var record = await (await bob.SendAsync(HttpMethod.Get, "/v1/classes/playerdata/" + data)).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal(bob.Id, record!["fbid"]!.GetValue<string>());

        // His own ids, his own names (full or first) and a nickname nobody has are all his to send.
        string first = bob.Name.Split(' ')[0];
        string own = new JsonObject { ["fbid"] = bob.Id, ["userid"] = bob.Pointer }.ToJsonString();
        Assert.Equal(200, (int)(await bob.SendAsync(HttpMethod.Put, "/v1/classes/playerdata/" + data, own)).StatusCode);
        // Each name goes out twice in one request, as displayname and inside profile, next to his
        // own facebookId. The random digits keep the nickname from matching another test's player.
        foreach (var shown in new[] { first, bob.Name, "Bobby" + Guid.NewGuid().ToString("N")[..4] })
        {
            string body = new JsonObject { ["displayname"] = shown, ["profile"] = new JsonObject { ["facebookId"] = bob.Id, ["name"] = shown } }.ToJsonString();
            Assert.Equal(200, (int)(await bob.SendAsync(HttpMethod.Put, "/v1/classes/_User/" + bob.Id, body)).StatusCode);
        }
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Display_names_are_not_unique_but_follow_the_name_rules(string store)
    {
        var service = await fixture.Get(store);
        string first = "Sam" + Guid.NewGuid().ToString("N")[..6];
        var one = await SignUpExactly(service, first + " One");
        var two = await SignUpExactly(service, first + " Two");
        // Both full names begin with this word, so each may show it, although the other shows it
        // too. The forgery table has the same kind of first name refused to Bob, whose own name
        // lacks it.
        foreach (var p in new[] { one, two })
            Assert.Equal(200, (int)(await p.SendAsync(HttpMethod.Put, "/v1/classes/_User/" + p.Id, $"{{\"displayname\": \"{first}\"}}")).StatusCode);
        // In turn: a zero-width space at the end, a right-to-left override at the end, an empty
        // name, and a Cyrillic letter that looks like C before Latin "am". The answer is 400 and
        // not 403, since the name itself is unacceptable whoever sends it.
        foreach (var bad in new[] { first + "\u200B", first + "\u202E", "", "\u0421am" })
        {
            string body = new JsonObject { ["displayname"] = bad }.ToJsonString();
            Assert.Equal(400, (int)(await one.SendAsync(HttpMethod.Put, "/v1/classes/_User/" + one.Id, body)).StatusCode);
        }
        // A fullwidth spelling of its own name is stored as the plain one.
        string wide = string.Concat(first.Select(ch => ch is >= 'A' and <= 'z' ? (char)(ch - 0x20 + 0xFF00) : ch));
        // Only the letters were widened: S is 0x53, less 0x20 plus 0xFF00 gives 0xFF33, while
        // digits lie below 'A' and stay plain. The name is accepted here, and the read that
        // follows must return the plain spelling.
        Assert.Equal(200, (int)(await one.SendAsync(HttpMethod.Put, "/v1/classes/_User/" + one.Id, new JsonObject { ["displayname"] = wide }.ToJsonString())).StatusCode);
        var user = await (await one.SendAsync(HttpMethod.Get, "/v1/classes/_User/" + one.Id)).Content.ReadFromJsonAsync<JsonObject>();
        Assert.Equal(first, user!["displayname"]!.GetValue<string>());
    }

    /// <summary>
    /// Posts the name unaltered and insists on 201, so a name already taken fails here and not
    /// later in a confusing place. The Player is built from the id and token in the answer, and its
    /// Name is the text that was sent.
    /// </summary>
    private static async Task<Player> SignUpExactly(RunningService service, string name)
    {
        using var c = service.Client();
        var r = await c.PostAsJsonAsync("/v1/accounts", new { name, password = "secret12" });
        Assert.Equal(201, (int)r.StatusCode);
        var o = (await r.Content.ReadFromJsonAsync<JsonObject>())!;
        return new Player(service, o["userId"]!.GetValue<string>(), o["token"]!.GetValue<string>(), name);
    }
}
