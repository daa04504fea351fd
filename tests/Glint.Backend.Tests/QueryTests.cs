/*
 * Sends find requests to the class endpoints over HTTP, on each store, and checks what comes back:
 * rows, order, included objects, or a refusal. Each test gets the shared service from the fixture
 * and signs up players of its own, creates records as them, then queries through
 * `Player.FindAsync` or `SendAsync`. Friendship decides part of what a caller sees, so tests that
 * rely on it befriend players first. The refusal cases come from data methods that pair each store
 * with each bad or borderline query.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>Queries as the game makes them, and patterns that try to be more than a list of ids.</summary>
[Collection("service")]
public sealed class QueryTests(ServiceFixture fixture)
{
    /// <summary>
    /// Escapes the JSON for use in a URL, where its quotes and braces and the `|` of a pattern
    /// could not stand as they are. `rest` is appended unchanged, so it must start with `&amp;` and
    /// already be fit for a URL.
    /// </summary>
    private static string Q(JsonObject where, string rest = "") => "where=" + Uri.EscapeDataString(where.ToJsonString()) + rest;

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task The_leaderboard_query_gives_the_five_best_friends_with_their_names(string store)
    {
        var service = await fixture.Get(store);
        var me = await service.SignUpAsync("Me");
        var players = new List<Player> { me };
        // The index ties a score to a player: 0 is the caller, 1 to 6 are the friends in the order
        // they are added. Seven scores against a limit of five mean that 100 and 0 must drop out.
        int[] scores = [300, 900, 100, 700, 500, 800, 0];
        for (int i = 1; i < scores.Length; i++)
        {
            var f = await service.SignUpAsync("Friend" + i);
            await me.BefriendAsync(f);
            players.Add(f);
        }
        var stranger = await service.SignUpAsync("Stranger");
        // At level 7 this score would top the board if the stranger's record were visible to the
        // caller.
        await stranger.CreateAsync("FBUserScore", new JsonObject { ["score"] = 5000, ["level"] = 7, ["fbID"] = stranger.Id, ["userid"] = stranger.Pointer });
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            await p.CreateAsync("FBUserScore", new JsonObject { ["score"] = scores[i], ["level"] = 7, ["fbID"] = p.Id, ["userid"] = p.Pointer, ["stars"] = 1 });
            // A second record per player, with a higher score at another level. If the `level`
            // condition were ignored, these would fill all five places.
            await p.CreateAsync("FBUserScore", new JsonObject { ["score"] = 10000, ["level"] = 8, ["fbID"] = p.Id, ["userid"] = p.Pointer });
        }

        // The stranger's id is in the pattern too: the pattern does not widen what the caller may see.
        string pattern = string.Join("|", players.Select(p => p.Id).Append(stranger.Id));
        var (status, results) = await me.FindAsync("FBUserScore",
            Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = pattern }, ["level"] = 7 }, "&order=-score&limit=5&include=userid"));

        Assert.Equal(200, status);
        // Traced from `scores`: 900 is friend 1, 800 friend 5, 700 friend 3, 500 friend 4 and 300
        // the caller. The names below follow that order and are read from the included user, so
        // they also show that `include=userid` replaced the pointer with the right object.
        Assert.Equal([900, 800, 700, 500, 300], results.Select(r => r!["score"]!.GetValue<int>()));
        Assert.Equal([players[1].Name, players[5].Name, players[3].Name, players[4].Name, me.Name],
            results.Select(r => r!["userid"]!["displayname"]!.GetValue<string>()));
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_pattern_of_hundreds_of_ids_fits_in_one_request_and_more_is_refused(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        await ann.CreateAsync("FBUserScore", new JsonObject { ["score"] = 1, ["fbID"] = ann.Id, ["userid"] = ann.Pointer });
        // Each made-up id is the index as eight hex digits, three times over, so 10 gives
        // "0000000a" repeated to 24 characters. With Ann's own id last the list has 500 entries,
        // and finding her record shows that the end of the list is used too. Escaped, with each
        // `|` as %7C, the pattern passes 13,000 characters, more than the 8,192 bytes Kestrel
        // takes for a request line by default, so the service has to allow longer ones.
        var ids = Enumerable.Range(0, 499).Select(i => $"{i:x8}{i:x8}{i:x8}").Append(ann.Id).ToList();
        var (status, results) = await ann.FindAsync("FBUserScore", Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = string.Join("|", ids) } }));
        Assert.Equal((200, 1), (status, results.Count));
        // The 501st entry, one past the bound.
        ids.Add("onemore");
        Assert.Equal(400, (await ann.FindAsync("FBUserScore", Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = string.Join("|", ids) } }))).status);
    }

    public static TheoryData<string, string> Patterns()
    {
        var d = new TheoryData<string, string>();
        // Each of these breaks the form "ids separated by |" in its own way: regex wildcards and
        // anchors, a quote meant to end an SQL string, a bracket meant to close a surrounding
        // group, a nested repeat that makes backtracking engines very slow, the SQL wildcard %,
        // and a trailing `|` that leaves an empty alternative.
        string[] patterns = [".*", "x' OR '1'='1", "a|b)|(.*", "(a+)+$", "abc%", "a|", "^.*$"];
        foreach (var store in Stores.Names) foreach (var p in patterns) d.Add(store, p);
        return d;
    }

    [Theory, MemberData(nameof(Patterns))]
    public async Task A_pattern_that_is_not_a_list_of_ids_is_refused(string store, string pattern)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // Gives the patterns a record they could match. The test still asks for a 400, so an
        // answer of 200 with no rows would fail as well.
        await ann.CreateAsync("FBUserScore", new JsonObject { ["score"] = 1, ["fbID"] = ann.Id, ["userid"] = ann.Pointer });
        var (status, _) = await ann.FindAsync("FBUserScore", Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = pattern } }));
        Assert.Equal(400, status);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Values_that_look_like_sql_are_only_values(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        const string evil = "x' OR '1'='1'; DROP TABLE objects; --";
        // Identity fields take the caller's own id only, so the values go into a field of the record.
        await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = evil, ["userid"] = ann.Pointer });
        await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "plain", ["userid"] = ann.Pointer });

        // The first search must find the text whole, as one row. The second sends just its opening
        // part: were the quote to end the string in SQL, `OR '1'='1'` would be true for both rows,
        // so an empty result shows that it was compared as text. The final count of 2 shows that
        // neither record was lost to the DROP TABLE.
        var (_, hit) = await ann.FindAsync("playerdata", Q(new JsonObject { ["Gems_"] = evil }));
        Assert.Equal(evil, hit.Single()!["Gems_"]!.GetValue<string>());
        var (_, none) = await ann.FindAsync("playerdata", Q(new JsonObject { ["Gems_"] = "x' OR '1'='1" }));
        Assert.Empty(none);
        Assert.Equal(2, (await ann.FindAsync("playerdata", Q(new JsonObject { ["userid"] = ann.Pointer }))).results.Count);
    }

    public static TheoryData<string, string> BadQueries()
    {
        var d = new TheoryData<string, string>();
        // The limits fail as too small, too large and not a number. The `order` and `include`
        // cases hold characters that are refused in a field name. `where=[1]` is valid JSON but
        // not an object, and the last is an object whose field name contains a space.
        string[] queries = ["limit=0", "limit=1001", "limit=ten", "order=score;DROP", "include=user-id", "where=[1]", "where={\"a b\":1}"];
        foreach (var store in Stores.Names) foreach (var q in queries) d.Add(store, q);
        return d;
    }

    [Theory, MemberData(nameof(BadQueries))]
    public async Task Limits_orders_and_names_outside_the_bounds_are_refused(string store, string query)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // Replaces just the characters that need escaping in these queries. Escaping the whole
        // text would also turn `=` into %3D, and the service would no longer see a `limit` or
        // `where` parameter.
        var r = await ann.SendAsync(HttpMethod.Get, "/v1/classes/FBUserScore?" + query.Replace("{", "%7B").Replace("}", "%7D").Replace("\"", "%22").Replace(" ", "%20"));
        Assert.Equal(400, (int)r.StatusCode);
        Assert.NotNull((await r.Content.ReadFromJsonAsync<JsonObject>())!["error"]);
    }

    /// <summary>
    /// Builds n different ids joined by `|`; `Ids(2, "a")` gives "a00000000|a00000001". The prefix
    /// keeps two lists in one query from sharing ids.
    /// </summary>
    private static string Ids(int n, string prefix) => string.Join("|", Enumerable.Range(0, n).Select(i => $"{prefix}{i:x8}"));

    // what is asked, whether it is served, the bound a refusal names
    public static TheoryData<string, string, int, string?> Bounds()
    {
        // Eleven fields is one over the bound, ten is exactly on it, and a thousand is far beyond
        // it.
        var manyFields = new JsonObject();
        for (int i = 0; i < 11; i++) manyFields["f" + i] = i;
        var thousand = new JsonObject();
        for (int i = 0; i < 1000; i++) thousand["f" + i] = i;
        var tenFields = new JsonObject();
        for (int i = 0; i < 10; i++) tenFields["f" + i] = i;
        string pointers = string.Join(",", Enumerable.Range(0, 99).Select(i => "p" + i));
        // The rows sit on both sides of each bound. Five times `userid` is served although five
        // different names are refused, so repeats count once. The last row has 300 ids under
        // `fbID` and 201 under `fbid`: each list is below 500, but together they make 501, so the
        // bound covers the query as a whole.
        var rows = new (string query, int status, string? says)[]
        {
            // The game's own: the friends' leaderboard with a hundred friends, and its record and scores.
            (Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = Ids(101, "a") }, ["level"] = 7 }, "&order=-score&limit=5&include=userid"), 200, null),
            (Q(new JsonObject { ["userid"] = new JsonObject { ["__type"] = "Pointer", ["className"] = "_User", ["objectId"] = "x" } }, "&order=level"), 200, null),
            (Q(tenFields), 200, null),
            (Q(manyFields), 400, "at most 10 fields"),
            (Q(thousand), 400, "at most 10 fields"),
            ("include=userid,a,b,c", 200, null),
            ("include=userid,a,b,c,d", 400, "at most 4 pointer fields"),
            ("include=" + pointers, 400, "at most 4 pointer fields"),
            ("include=userid,userid,userid,userid,userid", 200, null),
            (Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = Ids(500, "a") } }), 200, null),
            (Q(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = Ids(300, "a") }, ["fbid"] = new JsonObject { ["$regex"] = Ids(201, "b") } }), 400, "at most 500 ids"),
        };
        var d = new TheoryData<string, string, int, string?>();
        foreach (var store in Stores.Names) foreach (var r in rows) d.Add(store, r.query, r.status, r.says);
        return d;
    }

    [Theory, MemberData(nameof(Bounds))]
    public async Task A_query_asking_more_than_its_bounds_is_refused_naming_the_bound(string store, string query, int status, string? says)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        await ann.CreateAsync("FBUserScore", new JsonObject { ["score"] = 1, ["level"] = 7, ["fbID"] = ann.Id, ["userid"] = ann.Pointer });
        var r = await ann.SendAsync(HttpMethod.Get, "/v1/classes/FBUserScore?" + query);
        Assert.Equal(status, (int)r.StatusCode);
        // `says` is null for the rows that are served. For a refusal the error text must contain
        // this wording, so a changed message in the service has to be changed here too.
        if (says != null) Assert.Contains(says, (await r.Content.ReadFromJsonAsync<JsonObject>())!["error"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Included_pointers_come_back_whole_when_visible_and_bare_when_not(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        var cy = await service.SignUpAsync("Cy");
        await ann.BefriendAsync(bob);
        string secret = await cy.CreateAsync("notes", new JsonObject { ["text"] = "Cy's" });
        string mine = await ann.CreateAsync("notes", new JsonObject { ["text"] = "Ann's" });
        // Builds a new object on each call, because a `JsonNode` can have only one parent and
        // would throw if it were put into a second record.
        JsonObject Note(string id) => new() { ["__type"] = "Pointer", ["className"] = "notes", ["objectId"] = id };
        // `name` is the display name expected once the pointer is included, or null where no user
        // should appear. Ann occurs twice, so a target that repeats within one answer must be
        // filled in both times. Cy is no friend of Ann's, so he stays a bare pointer.
        var targets = new (JsonObject pointer, string? name)[]
        {
            (ann.Pointer, ann.Name), (bob.Pointer, bob.Name), (cy.Pointer, null), (ann.Pointer, ann.Name),
            (Note(mine), null), (Note(secret), null), (Note("nosuchnote"), null),
        };
        for (int i = 0; i < targets.Length; i++)
            await ann.CreateAsync("links", new JsonObject { ["n"] = i, ["to"] = targets[i].pointer, ["me"] = ann.Pointer });

        // Ordering by `n`, the loop index stored in each record, lines `results[i]` up with
        // `targets[i]`. Two pointer fields are included at once, and `me` must be filled in on
        // each row whatever becomes of `to`.
        var (status, results) = await ann.FindAsync("links", "order=n&include=to,me");
        Assert.Equal(200, status);
        Assert.Equal(targets.Length, results.Count);
        for (int i = 0; i < targets.Length; i++)
        {
            var to = results[i]!["to"]!;
            Assert.Equal(ann.Name, results[i]!["me"]!["displayname"]!.GetValue<string>());
            // A visible user comes back as an "Object" with its display name, and index 4, Ann's
            // own note, as an "Object" with its text. The others stay a "Pointer" without `text`.
            // Cy's note and the id that does not exist must look alike, so the answer does not
            // reveal that a hidden record exists.
            if (targets[i].name != null) Assert.Equal(("Object", targets[i].name), (to["__type"]!.GetValue<string>(), to["displayname"]!.GetValue<string>()));
            else if (i == 4) Assert.Equal(("Object", "Ann's"), (to["__type"]!.GetValue<string>(), to["text"]!.GetValue<string>()));
            else Assert.Equal(("Pointer", null), (to["__type"]!.GetValue<string>(), to["text"]));
        }
    }
}
