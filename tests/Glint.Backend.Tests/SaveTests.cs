/*
 * Checks that saves to an object leave two views in agreement: the object read by its id, and the
 * searches that should or should not find it. Each test signs up its own players on the shared
 * service, creates an object, sends PUT requests to it, then looks at both views. `PutAtOnceAsync`
 * lets a group of saves go together for the tests of concurrent writes. The others take one save
 * at a time through changes of type, removal, very long texts, missing rights and data written
 * past the service. They run on each configured store.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>Saves to one object: many at once, and what each kind of change leaves in the data and in the index.</summary>
[Collection("service")]
public sealed class SaveTests(ServiceFixture fixture)
{
    // The twelve economy fields the game's sign-in echo saves at once, each in its own request.
    private static readonly string[] EchoFields =
        ["Boost_0", "Boost_1", "Boost_2", "Boost_3", "Boost_4", "Boost_5", "Boost_6", "Boost_7", "Gems_", "Lifes_", "Tickets_", "UserLevels_"];

    /// <summary>
    /// Turns a condition into the query text that `FindAsync` expects, escaped because JSON quotes
    /// and braces cannot stand in a URL unescaped.
    /// </summary>
    private static string Q(JsonObject where) => "where=" + Uri.EscapeDataString(where.ToJsonString());

    /// <summary>
    /// Fetches the object by its id and not by a condition on its fields, so it shows the stored
    /// data whatever the index holds. Tests set it against `FindAsync` to see that the two agree.
    /// </summary>
    private static async Task<JsonObject> ReadAsync(Player p, string cls, string id) =>
        (await (await p.SendAsync(HttpMethod.Get, $"/v1/classes/{cls}/{id}")).Content.ReadFromJsonAsync<JsonObject>())!;

    /// <summary>Sends all the bodies to one object at the same moment; the statuses in the same order.</summary>
    private static async Task<int[]> PutAtOnceAsync(Player p, string cls, string id, IEnumerable<JsonObject> bodies)
    {
        // Starts with no permits, so each send stops at the gate until all have been created;
        // otherwise the first could finish before the last began.
        using var start = new SemaphoreSlim(0);
        var sends = bodies.Select(async b =>
        {
            await start.WaitAsync();
            return (int)(await p.SendAsync(HttpMethod.Put, $"/v1/classes/{cls}/{id}", b.ToJsonString())).StatusCode;
        }).ToList();
        // `ToList` above has already run the lazy `Select`, so one task per body exists and the
        // count is known; releasing that many permits lets them go together. `WhenAll` returns the
        // statuses in the order of the bodies, not in the order they finished.
        start.Release(sends.Count);
        return await Task.WhenAll(sends);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Twelve_saves_of_different_fields_at_once_keep_every_field_in_the_data_and_the_index(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var start = new JsonObject { ["fbid"] = ann.Id, ["userid"] = ann.Pointer };
        // Gives the fields a common start value, so that the first round too replaces existing
        // values and does not add new fields.
        foreach (var f in EchoFields) start[f] = "0";
        string id = await ann.CreateAsync("playerdata", start);

        // Several rounds, so that many interleavings are tried.
        for (int round = 1; round <= 6; round++)
        {
            // A `for` loop has a single variable for all its rounds; the copy gives the lambdas of
            // one round a number that does not change under them.
            int r = round;
            // Each value names its round and field: in round 3 the field at index 4 gets "304". No
            // value occurs twice, so a save that was lost shows up as a number from an earlier
            // round.
            var statuses = await PutAtOnceAsync(ann, "playerdata", id, EchoFields.Select((f, i) => new JsonObject { [f] = $"{r * 100 + i}" }));
            Assert.All(statuses, s => Assert.Equal(200, s));

            var read = await ReadAsync(ann, "playerdata", id);
            // Each save carried one field and knew nothing of the other eleven. If saves wrote
            // back a whole object read earlier, some fields would fall back to the round before
            // and this comparison would fail.
            Assert.Equal(EchoFields.Select((_, i) => $"{r * 100 + i}"), EchoFields.Select(f => read[f]!.GetValue<string>()));
            Assert.Equal(ann.Id, read["fbid"]!.GetValue<string>());
        }
        for (int i = 0; i < EchoFields.Length; i++)
        {
            // After the sixth and last round field i holds 600 + i, and 500 + i was its value in
            // round 5. Changing the number of rounds means changing both figures.
            var (_, now) = await ann.FindAsync("playerdata", Q(new JsonObject { [EchoFields[i]] = $"{600 + i}" }));
            Assert.Equal(id, Assert.Single(now)!["objectId"]!.GetValue<string>());
            // The value of the round before is gone from the index as well.
            var (_, old) = await ann.FindAsync("playerdata", Q(new JsonObject { [EchoFields[i]] = $"{500 + i}" }));
            Assert.Empty(old);
        }
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Saves_of_one_field_at_once_leave_one_of_them_and_the_index_agrees(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "0", ["userid"] = ann.Pointer });
        // Each save writes its own number into two fields, so a mixture of two saves would show as
        // two different numbers.
        var statuses = await PutAtOnceAsync(ann, "playerdata", id, Enumerable.Range(1, 12).Select(i => new JsonObject { ["Gems_"] = $"{i}", ["Tickets_"] = $"{i}" }));
        Assert.All(statuses, s => Assert.Equal(200, s));

        var read = await ReadAsync(ann, "playerdata", id);
        // Any of the twelve may have come last, so the test takes the winner from the data and
        // holds the index to it.
        string gems = read["Gems_"]!.GetValue<string>();
        // Both fields come from the same save: saves do not interleave inside one object.
        Assert.Equal(gems, read["Tickets_"]!.GetValue<string>());
        // Covers the start value 0 as well as the twelve saved ones. Exactly the surviving number
        // may be found, once; a hit for another would be an index row left behind by a save that
        // was overwritten.
        for (int i = 0; i <= 12; i++)
        {
            var (_, hit) = await ann.FindAsync("playerdata", Q(new JsonObject { ["Gems_"] = $"{i}" }));
            Assert.Equal($"{i}" == gems ? 1 : 0, hit.Count);
        }
        // One after the other, the last acknowledged save stands.
        foreach (var v in new[] { "40", "41", "42" })
            Assert.Equal(200, (await PutAtOnceAsync(ann, "playerdata", id, [new JsonObject { ["Gems_"] = v }])).Single());
        Assert.Equal("42", (await ReadAsync(ann, "playerdata", id))["Gems_"]!.GetValue<string>());
    }

    /// <summary>
    /// The fixed seed gives the same text on each run. Static fields are initialised in the order
    /// they are written, so this one must stay above `LongText`, which draws from it. The
    /// characters run from '!' to 'z', including quote and backslash, so the text also needs
    /// escaping in JSON.
    /// </summary>
    private static readonly Random Letters = new(7);
    // Beyond what a database index row holds, and not compressible into one.
    private static readonly string LongText = new string(Enumerable.Range(0, 3000).Select(_ => (char)('!' + Letters.Next(90))).ToArray()) + "é";

    // field, value before, value saved (JSON), what a read gives back (JSON, "absent" when removed), a where that finds it (or null)
    public static TheoryData<string, string, string, string, string, string?> Changes()
    {
        var d = new TheoryData<string, string, string, string, string, string?>();
        // Values are written as JSON text, so "null" stands for a JSON null, which removes the
        // field, while "absent" is a word of this test for a field that is not there. A map is
        // replaced whole and not merged: after saving {"name":"Anna"} over a map with `name` and
        // `gender`, `gender` is gone. `finds` is null where no search is made, for maps and for
        // the removed field.
        var rows = new (string field, string before, string change, string after, string? finds)[]
        {
            ("Gems_", "\"5\"", "\"35\"", "\"35\"", "\"35\""),
            ("score", "10", "12.5", "12.5", "12.5"),
            ("done", "false", "true", "true", "true"),
            ("Gems_", "\"5\"", "null", "absent", null),
            ("profile", "{\"name\":\"Ann\",\"gender\":\"f\"}", "{\"name\":\"Anna\"}", "{\"name\":\"Anna\"}", null),
            ("profile", "\"plain\"", "{\"name\":\"Anna\"}", "{\"name\":\"Anna\"}", null),
            ("note", "{\"a\":\"b\"}", "\"now text\"", "\"now text\"", "\"now text\""),
            ("note", "\"short\"", System.Text.Json.JsonSerializer.Serialize(LongText), System.Text.Json.JsonSerializer.Serialize(LongText),
                System.Text.Json.JsonSerializer.Serialize(LongText)),
            ("fresh", "absent", "7", "7", "7"),
        };
        foreach (var store in Stores.Names)
            foreach (var r in rows) d.Add(store, r.field, r.before, r.change, r.after, r.finds);
        return d;
    }

    [Theory, MemberData(nameof(Changes))]
    public async Task A_save_replaces_or_removes_the_fields_it_names_and_their_index_rows(string store, string field, string before, string change, string after, string? finds)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var fields = new JsonObject { ["other"] = "kept", ["userid"] = ann.Pointer };
        // For "absent" the object is created without the field, so the save has to add it.
        if (before != "absent") fields[field] = JsonNode.Parse(before);
        string id = await ann.CreateAsync("playerdata", fields);

        // The body is put together as text so that `change` goes in as it stands, be it a number,
        // a map or null. The field names used here need no escaping.
        var put = await ann.SendAsync(HttpMethod.Put, $"/v1/classes/playerdata/{id}", $"{{\"{field}\": {change}}}");
        Assert.Equal(200, (int)put.StatusCode);

        var read = await ReadAsync(ann, "playerdata", id);
        // Compares JSON text, so `after` must be spelled the way `ToJsonString` writes it; this is
        // why the long text passes through `JsonSerializer` in the table. A removed field must be
        // missing from the object altogether: one present with null would fail here.
        Assert.Equal(after, read.ContainsKey(field) ? read[field]!.ToJsonString() : "absent");
        Assert.Equal("kept", read["other"]!.GetValue<string>());
        if (finds != null)
        {
            var (status, hit) = await ann.FindAsync("playerdata", Q(new JsonObject { [field] = JsonNode.Parse(finds) }));
            Assert.Equal((200, id), (status, Assert.Single(hit)!["objectId"]!.GetValue<string>()));
        }
        // Maps are left out, as there is no search by a map in this test. For plain values this
        // catches an index row that outlived the save, for example when a text turns into another
        // text or a number into a fraction.
        if (before != "absent" && JsonNode.Parse(before) is JsonValue)
        {
            // The value it had is not found any more.
            var (_, old) = await ann.FindAsync("playerdata", Q(new JsonObject { [field] = JsonNode.Parse(before) }));
            Assert.Empty(old);
        }
        if (after == "absent")
        {
            // A null in a condition has to match objects that lack the field. The case comes from
            // the row that removes `Gems_`; the second condition shows that null works together
            // with an ordinary value.
            var (_, missing) = await ann.FindAsync("playerdata", Q(new JsonObject { [field] = null, ["other"] = "kept" }));
            Assert.Contains(missing, o => o!["objectId"]!.GetValue<string>() == id);
        }
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Long_texts_are_stored_found_and_told_apart_by_more_than_their_start(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // The two texts share their first 3,001 characters and differ in the last one. An index
        // that kept just the beginning would take them for equal unless the full text were
        // compared as well.
        string a = LongText + "A", b = LongText + "B";
        string ida = await ann.CreateAsync("notes", new JsonObject { ["text"] = a, ["n"] = 1 });
        string idb = await ann.CreateAsync("notes", new JsonObject { ["text"] = b, ["n"] = 2 });
        Assert.Equal(a, (await ReadAsync(ann, "notes", ida))["text"]!.GetValue<string>());
        foreach (var (text, id) in new[] { (a, ida), (b, idb) })
        {
            var (status, hit) = await ann.FindAsync("notes", Q(new JsonObject { ["text"] = text }));
            Assert.Equal((200, id), (status, Assert.Single(hit)!["objectId"]!.GetValue<string>()));
        }
        // The shared beginning on its own belongs to neither note, so a search for it must be
        // empty: equality covers the whole text, not a prefix.
        Assert.Empty((await ann.FindAsync("notes", Q(new JsonObject { ["text"] = LongText }))).results);
        // Sorting by texts this long must work and lose no row; which of the two comes first is
        // not checked.
        var (_, sorted) = await ann.FindAsync("notes", "order=-text");
        Assert.Equal(2, sorted.Count);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Saves_to_an_object_one_may_not_change_are_refused_and_change_nothing(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        var cy = await service.SignUpAsync("Cy");
        await ann.BefriendAsync(bob);
        string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "20", ["userid"] = ann.Pointer });
        string change = new JsonObject { ["Gems_"] = "9999" }.ToJsonString();

        // The same body is sent in each case, so the status depends only on who asks and which
        // class and id they name. The 404 for a stranger is the one an unknown id gets, so it does
        // not give away that the object exists.
        var table = new (Player who, string cls, string oid, int status)[]
        {
            (bob, "playerdata", id, 403), // a friend sees it but may not change it
            (cy, "playerdata", id, 404), // a stranger does not even see it
            (ann, "FBUserScore", id, 404), // the id under another class
            (ann, "playerdata", "nosuchobject", 404),
        };
        foreach (var (who, cls, oid, status) in table)
            Assert.Equal(status, (int)(await who.SendAsync(HttpMethod.Put, $"/v1/classes/{cls}/{oid}", change)).StatusCode);
        // Looks in both places, since a refused save could have left the data alone and still have
        // written an index row, or the reverse.
        Assert.Equal("20", (await ReadAsync(ann, "playerdata", id))["Gems_"]!.GetValue<string>());
        Assert.Empty((await ann.FindAsync("playerdata", Q(new JsonObject { ["Gems_"] = "9999" }))).results);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task An_object_stored_before_texts_were_checked_still_takes_saves(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // The name "old-name" is a marker that the SQL below finds inside the stored JSON text and
        // replaces; it must not occur elsewhere in the object.
        string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "5", ["profile"] = new JsonObject { ["name"] = "old-name" }, ["userid"] = ann.Pointer });
        // What a save could leave before: an escaped U+0000 in a map, which is not indexed.
        const string sql = "UPDATE objects SET data = replace(data, 'old-name', 'a\\u0000b') WHERE id = @id";
        System.Data.Common.DbConnection c = store == "postgres"
            ? new Npgsql.NpgsqlConnection(service.Settings.PostgresConnection)
            : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + service.Settings.SqliteFile);
        await using (c)
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // What goes into the column is a backslash, a `u` and four zeros, six characters of
            // JSON, and not a NUL character. It turns into U+0000 when the JSON is parsed.
            cmd.CommandText = sql;
            var p = cmd.CreateParameter();
            p.ParameterName = "@id";
            p.Value = id;
            cmd.Parameters.Add(p);
            // One changed row shows that the id was found; whether the marker was really replaced
            // comes out in the comparison of `profile` below.
            Assert.Equal(1, await cmd.ExecuteNonQueryAsync());
        }

        // Saves a field other than the one with the odd text. If the service handled the whole
        // object again under its present rules, the old value could make this harmless save fail.
        Assert.Equal(200, (int)(await ann.SendAsync(HttpMethod.Put, $"/v1/classes/playerdata/{id}", "{\"Gems_\":\"35\"}")).StatusCode);
        var read = await ReadAsync(ann, "playerdata", id);
        // The save must change `Gems_` and leave the old text exactly as it was, neither cleaned
        // nor dropped. The search after it shows that the index took the new value too.
        Assert.Equal(("35", "a\u0000b"), (read["Gems_"]!.GetValue<string>(), read["profile"]!["name"]!.GetValue<string>()));
        Assert.Single((await ann.FindAsync("playerdata", Q(new JsonObject { ["Gems_"] = "35", ["userid"] = ann.Pointer }))).results);
    }
}
