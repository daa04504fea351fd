/*
 * Drives sign-up and sign-in over HTTP to check which spellings of a taken name are refused, which
 * lead to the existing account and which count as another name. One theory takes its cases from
 * the variant table, a second takes plain names in several scripts, and both run per store on the
 * service shared through the fixture. That service keeps its accounts between tests, so a random
 * number is added to the names used there. The last test works alone on its own SQLite file: it
 * signs up, stops the service, turns the schema back by SQL, then starts a new service on the same
 * file.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>Names that look like a taken one do not make a second account, on sign-up or sign-in.</summary>
[Collection("service")]
public sealed class NameRuleTests(ServiceFixture fixture)
{
    // An existing name, a spelling of it someone else tries, the answer to that sign-up, and whether signing in
    // with that spelling reaches the existing account (it maps to the same key) or is refused as a name (400).
    private static readonly (string why, string existing, string variant, int signUp, bool sameKey)[] _variants =
    [
        ("zero-width space", "Anna", "An\u200Bna", 400, false),
        ("Cyrillic letter", "Anna", "\u0410nna", 400, false),
        ("fullwidth letter", "Anna", "\uFF21nna", 409, true),
        ("right-to-left override", "Anna", "\u202Eanna", 400, false),
        ("soft hyphen", "Anna", "An\u00ADna", 400, false),
        ("combining mark", "Anna", "Anna\u0308", 409, false),
        ("NFD against NFC", "Jos\u00E9", "Jose\u0301", 409, true),
        ("NFC against NFD", "Rene\u0301", "Ren\u00E9", 409, true),
        ("dotted capital I against i and dot", "\u0130nci", "i\u0307nci", 409, true),
        ("i and dot against dotted capital I", "i\u0307nci", "\u0130nci", 409, true),
        ("other case", "Anna", "aNNA", 409, true),
        ("spaces around and between", "Ann Lee", "  Ann   Lee ", 409, true),
        ("zero-width joiner", "Anna", "Anna\u200D", 400, false),
        ("bidi isolate", "Anna", "\u2066Anna\u2069", 400, false),
        ("variation selector", "Anna", "Anna\uFE0F", 400, false),
        ("ligature", "Fiona", "\uFB01ona", 409, true),
        ("sharp s", "Strau\u00DF", "Strauss", 409, true),
        ("final sigma", "\u0391\u039D\u0391\u03A3", "\u03B1\u03BD\u03B1\u03C2", 409, true),
        ("diacritic dropped", "Zo\u00EB", "Zoe", 409, false),
        ("whole word in Cyrillic letters drawn like Latin", "Ace", "\u0410\u0441\u0435", 409, false),
        ("dotless i", "Tina", "T\u0131na", 409, false),
        ("mark with nothing before it", "Anna", "\u0301Anna", 400, false),
        ("tab", "Anna", "An\tna", 400, false),
    ];

    /// <summary>
    /// A case carries just the store and the `why` text; the test looks the rest of the row up by
    /// that text. Two rows with the same `why` would make `Single` throw, so a new row needs a text
    /// of its own.
    /// </summary>
    public static TheoryData<string, string> Variants()
    {
        var d = new TheoryData<string, string>();
        foreach (var store in Stores.Names) foreach (var v in _variants) d.Add(store, v.why);
        return d;
    }

    // Digits only, so that the suffix brings no second script into a name.
    private static string Unique() => " " + Random.Shared.NextInt64(10_000_000, 99_999_999);

    private static Task<HttpResponseMessage> Post(HttpClient c, string path, string name, string password) =>
        c.PostAsync(path, new StringContent(new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString(),
            System.Text.Encoding.UTF8, "application/json"));

    [Theory, MemberData(nameof(Variants))]
    public async Task A_look_alike_of_a_taken_name_is_not_a_new_account(string store, string why)
    {
        var (_, existing, variant, signUp, sameKey) = _variants.Single(v => v.why == why);
        var service = await fixture.Get(store);
        using var c = service.Client();
        // Both names get the same suffix, so they differ by the variant alone, as in "Anna
        // 12345678" against "aNNA 12345678". With two suffixes the names would not collide and the
        // 409 rows would fail.
        string suffix = Unique();
        var first = await Post(c, "/v1/accounts", existing + suffix, "secret12");
        Assert.Equal(201, (int)first.StatusCode);
        string id = (await first.Content.ReadFromJsonAsync<JsonObject>())!["userId"]!.GetValue<string>();

        // Uses a password other than the first account's, so that the sign-in below, made with
        // "secret12", can succeed through the first account alone.
        var second = await Post(c, "/v1/accounts", variant + suffix, "another1");
        Assert.Equal(signUp, (int)second.StatusCode);
        Assert.NotNull((await second.Content.ReadFromJsonAsync<JsonObject>())!["error"]);

        var signIn = await Post(c, "/v1/sessions", variant + suffix, "secret12");
        // Three outcomes are possible. A variant with the same key signs in and must return the
        // first account's id. One refused as a name at sign-up (400) is refused the same way here.
        // The rest collide at sign-up yet are not the same name: "Zoe" gets 409 beside "Zoë", but
        // signing in as "Zoe" gives 401 even with the right password.
        if (sameKey)
        {
            Assert.Equal(200, (int)signIn.StatusCode);
            Assert.Equal(id, (await signIn.Content.ReadFromJsonAsync<JsonObject>())!["userId"]!.GetValue<string>());
        }
        else Assert.Equal(signUp == 400 ? 400 : 401, (int)signIn.StatusCode);
    }

    /// <summary>
    /// The counterpart of the variant table: names the rules must let through. They include one
    /// with both hiragana and katakana, one whose letters carry combining marks, and one with an
    /// apostrophe and a hyphen, so a rule made too strict fails here.
    /// </summary>
    public static TheoryData<string, string> Fine()
    {
        string[] names = ["\u041E\u043B\u044C\u0433\u0430", "\u5C71\u7530 \u592A\u90CE", "\u3084\u307E\u3060 \u30BF\u30ED\u30A6", "\uAE40\uBBFC\uC900",
            "Zo\u00EB", "O'Brien-Smith", "\u05D3\u05E0\u05D4", "\u0928\u092E\u0938\u094D\u0924\u0947"];
        var d = new TheoryData<string, string>();
        foreach (var store in Stores.Names) foreach (var n in names) d.Add(store, n);
        return d;
    }

    [Theory, MemberData(nameof(Fine))]
    public async Task Names_in_one_script_are_taken_and_sign_in_as_written(string store, string name)
    {
        var service = await fixture.Get(store);
        using var c = service.Client();
        // Kept in one variable because the last assertion compares it with the name the service
        // returns: folding may be used for matching, but the account must show the name as typed.
        string full = name + Unique();
        Assert.Equal(201, (int)(await Post(c, "/v1/accounts", full, "secret12")).StatusCode);
        var signIn = await Post(c, "/v1/sessions", full, "secret12");
        Assert.Equal(200, (int)signIn.StatusCode);
        // `SendAsync` needs just the service and the token, so the id is left empty.
        var me = await (new Player(service, "", (await signIn.Content.ReadFromJsonAsync<JsonObject>())!["token"]!.GetValue<string>(), full))
            .SendAsync(HttpMethod.Get, "/v1/graph/me");
        Assert.Equal(full, (await me.Content.ReadFromJsonAsync<JsonObject>())!["name"]!.GetValue<string>());
    }

    /// <summary>
    /// Runs on SQLite alone, since the rewind below edits the database file directly. The first
    /// service must be disposed before the edit, and the second must start after it, because the
    /// start is where the older schema is met.
    /// </summary>
    [Fact]
    public async Task Accounts_made_before_the_name_rules_keep_signing_in_and_block_their_look_alikes()
    {
        // A database of the older kind: names keyed by lower case only, one of them a fullwidth twin of another.
        string folder = Directory.CreateTempSubdirectory("glint-names-").FullName;
        string file = Path.Combine(folder, "server.db");
        try
        {
            string annId, twinId;
            // Passing `sqliteFile` keeps the folder under this test's control: the service deletes
            // only a folder it made itself, so the file survives for the second start.
            await using (var service = await RunningService.StartAsync("sqlite", sqliteFile: file))
            {
                annId = (await SignUp(service, "Anna")).id;
                twinId = (await SignUp(service, "Carl")).id;
            }
            await using (var old = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file))
            {
                await old.OpenAsync();
                await using var cmd = old.CreateCommand();
                // Order matters here: SQLite refuses to drop a column that an index still uses, so
                // the indexes go before `name_look` and `owner`. Removing the `schema_version`
                // rows from 2 upwards leaves the file recording just the earlier version, in line
                // with the columns taken away.
                cmd.CommandText = """
                    DROP INDEX users_name_look;
                    UPDATE users SET name_look = NULL;
                    UPDATE users SET name = $name, name_key = $key WHERE id = $twin;
                    DELETE FROM schema_version WHERE version >= 2;
                    ALTER TABLE users DROP COLUMN name_look;
                    DROP INDEX object_fields_owner_num;
                    DROP INDEX object_fields_owner_text;
                    ALTER TABLE object_fields DROP COLUMN owner;
                    """;
                cmd.Parameters.AddWithValue("$twin", twinId);
                cmd.Parameters.AddWithValue("$name", "\uFF21nna");
                // This key is the fullwidth name in lower case and nothing more, so it differs
                // from "anna" and both rows can exist side by side, which sign-up would now
                // refuse.
                cmd.Parameters.AddWithValue("$key", "\uFF41nna");
                await cmd.ExecuteNonQueryAsync();
            }
            // Disposing a connection returns it to the pool with the file still open; emptying the
            // pools closes it before the next service starts.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

            await using (var service = await RunningService.StartAsync("sqlite", sqliteFile: file))
            {
                using var c = service.Client();
                // Both old accounts have the password "secret12", so the 200 alone does not show
                // which one answered. The id check does: "ANNA" must reach Anna's account and not
                // its fullwidth twin.
                var signIn = await Post(c, "/v1/sessions", "ANNA", "secret12");
                Assert.Equal(200, (int)signIn.StatusCode);
                Assert.Equal(annId, (await signIn.Content.ReadFromJsonAsync<JsonObject>())!["userId"]!.GetValue<string>());
                Assert.Equal(409, (int)(await Post(c, "/v1/accounts", "Ann\u00E4", "secret12")).StatusCode);
                // The account signed up as "Carl" was renamed to the twin above, so that name is
                // free again and must be accepted.
                Assert.Equal(201, (int)(await Post(c, "/v1/accounts", "Carl", "secret12")).StatusCode);
            }
        }
        finally
        {
            // Also needed when an assertion has failed: on Windows the folder cannot be deleted
            // while a pooled connection holds the file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Sends the name without a suffix, unlike `RunningService.SignUpAsync`, because the test needs
    /// exactly "Anna" and "Carl". That works because the database belongs to this test alone.
    /// </summary>
    private static async Task<(string id, string token)> SignUp(RunningService service, string name)
    {
        using var c = service.Client();
        var r = await Post(c, "/v1/accounts", name, "secret12");
        Assert.Equal(201, (int)r.StatusCode);
        var o = (await r.Content.ReadFromJsonAsync<JsonObject>())!;
        return (o["userId"]!.GetValue<string>(), o["token"]!.GetValue<string>());
    }
}
