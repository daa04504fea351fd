/*
 * Sends JSON that is broken in ways a lenient parser may let through, and expects a 400 whose
 * error names the fault. Bodies are built as raw bytes or literal text, because JsonObject and
 * ordinary serialization could not produce them. Each table of cases is crossed with the stores;
 * the body cases go through both create and update, after which the stored object is read back.
 * One test takes the opposite side and shows that unusual but valid text comes back unchanged.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>Bodies and query texts the framework would half-read: each is refused with what is wrong and where.</summary>
[Collection("service")]
public sealed class BodyTests(ServiceFixture fixture)
{
    /// <summary>
    /// Strings become UTF-8 and byte arrays pass as they are; a part of any other type fails the
    /// cast. Byte parts are needed for invalid UTF-8, which no encoded string would yield.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p).ToArray();

    // name of the case, body bytes, words the error must hold
    public static TheoryData<string, string, byte[], string> BadBodies()
    {
        // A doubled backslash sends the JSON escape itself, so those bodies are plain ASCII and go
        // wrong only once unescaped. Byte 9 in the UTF-8 case is the zero-based offset of 0xC3,
        // after the nine bytes of {"note":".
        var rows = new (string name, byte[] body, string says)[]
        {
            ("a key twice", Bytes("{\"Gems_\":\"1\",\"Gems_\":\"2\"}"), "\"Gems_\" is given twice in $"),
            ("a key twice in a map", Bytes("{\"profile\":{\"name\":\"a\",\"name\":\"b\"}}"), "\"name\" is given twice in $.profile"),
            ("a lone high surrogate", Bytes("{\"note\":\"\\ud800\"}"), "$.note holds a lone surrogate"),
            ("a lone low surrogate", Bytes("{\"note\":\"x\\udc00y\"}"), "$.note holds a lone surrogate"),
            ("a surrogate pair the wrong way round", Bytes("{\"note\":\"\\ude00\\ud83d\"}"), "lone surrogate"),
            ("a lone surrogate in a key", Bytes("{\"\\ud800\":1}"), "a key at $ holds a lone surrogate"),
            ("a broken UTF-8 sequence", Bytes("{\"note\":\"", new byte[] { 0xC3, 0x28 }, "\"}"), "not valid UTF-8 (byte 9)"),
            ("a byte that is never UTF-8", Bytes("{\"note\":\"", new byte[] { 0xFF }, "\"}"), "not valid UTF-8"),
            ("an encoded surrogate", Bytes("{\"note\":\"", new byte[] { 0xED, 0xA0, 0x80 }, "\"}"), "not valid UTF-8"),
            ("U+0000 in a text", Bytes("{\"note\":\"a\\u0000b\"}"), "$.note holds the character U+0000"),
            ("U+0000 in a map's text", Bytes("{\"profile\":{\"name\":\"\\u0000\"}}"), "$.profile.name holds the character U+0000"),
            ("a raw control character", Bytes("{\"note\":\"a", new byte[] { 0 }, "b\"}"), "not valid JSON"),
            ("text after the object", Bytes("{\"note\":\"a\"} {}"), "not valid JSON"),
        };
        var d = new TheoryData<string, string, byte[], string>();
        foreach (var store in Stores.Names) foreach (var r in rows) d.Add(store, r.name, r.body, r.says);
        return d;
    }

    private static async Task<(int status, string error)> SendBytes(Player p, HttpMethod method, string path, byte[] body)
    {
        using var c = p.Service.Client(p.Token);
        var content = new ByteArrayContent(body);
        // ByteArrayContent sets no content type of its own, so JSON has to be declared here.
        content.Headers.ContentType = new("application/json");
        var r = await c.SendAsync(new HttpRequestMessage(method, path) { Content = content });
        var o = await r.Content.ReadFromJsonAsync<JsonObject>();
        // A reply without an error text gives "", so the caller's Contains check fails with a
        // readable message instead of a null reference.
        return ((int)r.StatusCode, o?["error"]?.GetValue<string>() ?? "");
    }

    [Theory, MemberData(nameof(BadBodies))]
    public async Task A_bad_body_is_refused_with_400_naming_the_problem_and_nothing_is_stored(string store, string name, byte[] body, string says)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // Gives the PUT a target and a known value to compare afterwards; "5" differs from the "1"
        // and "2" in the bad bodies.
        string id = await ann.CreateAsync("playerdata", new JsonObject { ["Gems_"] = "5", ["userid"] = ann.Pointer });

        var (created, createError) = await SendBytes(ann, HttpMethod.Post, "/v1/classes/playerdata", body);
        var (saved, saveError) = await SendBytes(ann, HttpMethod.Put, $"/v1/classes/playerdata/{id}", body);

        // Comparing both statuses at once lets the failure message show the case and what each
        // route answered.
        Assert.True((created, saved) == (400, 400), $"{name}: {created} and {saved}");
        Assert.Contains(says, createError);
        Assert.Contains(says, saveError);
        var (_, mine) = await ann.FindAsync("playerdata", "");
        // A single object shows that the POST added nothing, and its "5" that the PUT changed
        // nothing.
        Assert.Equal("5", Assert.Single(mine)!["Gems_"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Texts_from_outside_the_basic_plane_and_escapes_are_kept_as_sent(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // The emoji is a correctly ordered surrogate pair and U+001F travels as an escape, so both
        // are valid, unlike the lone surrogates and U+0000 refused above.
        const string text = "\U0001F600 ümlaut \u200b \" \\ \n \u001f";
        string id = await ann.CreateAsync("notes", new JsonObject { ["text"] = text, ["pair"] = "😀" });
        // Searching by the same text shows that it also matches exactly when it arrives through
        // the query string.
        var (_, hit) = await ann.FindAsync("notes", "where=" + Uri.EscapeDataString(new JsonObject { ["text"] = text }.ToJsonString()));
        Assert.Equal(id, Assert.Single(hit)!["objectId"]!.GetValue<string>());
        Assert.Equal(text, hit[0]!["text"]!.GetValue<string>());
    }

    public static TheoryData<string, string, string> BadWheres()
    {
        var rows = new (string where, string says)[]
        {
            ("{\"level\":1,\"level\":2}", "\"level\" is given twice"),
            ("{\"fbID\":\"\\ud800\"}", "lone surrogate"),
            ("{\"fbID\":\"a\\u0000\"}", "U+0000"),
        };
        var d = new TheoryData<string, string, string>();
        foreach (var store in Stores.Names) foreach (var r in rows) d.Add(store, r.where, r.says);
        return d;
    }

    [Theory, MemberData(nameof(BadWheres))]
    public async Task A_bad_where_is_refused_with_400_naming_the_problem(string store, string where, string says)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        // No score is stored first: the refusal depends on the text of the query alone.
        var r = await ann.SendAsync(HttpMethod.Get, "/v1/classes/FBUserScore?where=" + Uri.EscapeDataString(where));
        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains(says, (await r.Content.ReadFromJsonAsync<JsonObject>())!["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_sign_up_with_its_name_twice_is_refused()
    {
        var service = await fixture.Get("sqlite");
        using var c = service.Client();
        // Written out by hand since an anonymous object cannot hold a key twice. A reader keeping
        // just one of the two names would sign up either Ann or Mallory without complaint.
        var content = new StringContent("{\"name\":\"Ann\",\"password\":\"secret12\",\"name\":\"Mallory\"}", Encoding.UTF8, "application/json");
        var r = await c.PostAsync("/v1/accounts", content);
        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains("\"name\" is given twice", (await r.Content.ReadFromJsonAsync<JsonObject>())!["error"]!.GetValue<string>());
    }
}
