/*
 * Checks over HTTP which endpoints demand a session, and how sessions start, end, expire and are
 * held back after failed sign-ins. Most tests run once per store against a service shared through
 * the fixture; those that need their own settings or a large clock jump start a RunningService
 * instead. The list of guarded endpoints feeds the 401 theory and also sets the minimum for the
 * route table check. Players come from SignUpAsync as records carrying a token, and a copy with
 * another token stands for a second session of the same player.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glint.Backend.Tests;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other. That matters here,
/// because the lockout test moves the clock of the shared service.
/// </summary>
[Collection("service")]
public sealed class AuthenticationTests(ServiceFixture fixture)
{
    /// <summary>
    /// The ids "abc" need not exist, because the 401 is expected before anything is looked up. Keep
    /// one entry per endpoint: the length of this list is compared with the number of guarded
    /// routes below.
    /// </summary>
    private static readonly (string method, string path)[] _guarded =
    [
        ("DELETE", "/v1/sessions/current"), ("POST", "/v1/friends"), ("POST", "/v1/friends/abc/accept"), ("GET", "/v1/friends"),
        ("POST", "/v1/classes/playerdata"), ("PUT", "/v1/classes/playerdata/abc"), ("GET", "/v1/classes/playerdata/abc"),
        ("GET", "/v1/classes/playerdata"), ("GET", "/v1/config"), ("POST", "/v1/events"), ("GET", "/v1/graph/me"),
        ("GET", "/v1/graph/me/friends"), ("GET", "/v1/graph/abc/picture"), ("POST", "/v1/invites"),
    ];

    public static TheoryData<string, string, string> GuardedAll()
    {
        var d = new TheoryData<string, string, string>();
        // Every store is paired with every guarded endpoint, so a failing row names both.
        foreach (var store in Stores.Names) foreach (var (m, p) in _guarded) d.Add(store, m, p);
        return d;
    }

    [Theory, MemberData(nameof(GuardedAll))]
    public async Task Every_endpoint_but_the_open_three_answers_401_without_a_valid_token(string store, string method, string path)
    {
        var service = await fixture.Get(store);
        // Covers both a missing token and one the service never issued. The body "{}" and the
        // made-up ids could earn other errors, so a 401 also shows that the session is checked
        // first.
        foreach (var token in new[] { null, "not-a-token-that-was-ever-handed-out" })
        {
            using var c = service.Client(token);
            var r = await c.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}") });
            Assert.Equal(401, (int)r.StatusCode);
        }
    }

    // The open three are the only endpoints without the session requirement: a new endpoint of the /v1 group
    // needs a session unless it says otherwise, so it cannot be forgotten on a list.
    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Only_the_open_three_endpoints_go_without_a_session(string store)
    {
        var service = await fixture.Get(store);
        var open = new List<string>();
        int guarded = 0;
        // Reads the route table instead of sending requests, so an endpoint that nobody added to
        // the list above is still seen.
        foreach (var e in service.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>())
        {
            // Gives names such as "GET /health". A route without method metadata shows as "*" and
            // its path, which matches no expected entry and so fails the test.
            string name = string.Join("|", e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? ["*"]) + " " + e.RoutePattern.RawText;
            // Anonymous access overrides any authorization requirement on the same endpoint, so
            // both kinds of metadata have to be looked at.
            bool needsSession = e.Metadata.GetOrderedMetadata<IAuthorizeData>().Count > 0 && e.Metadata.GetMetadata<IAllowAnonymous>() == null;
            if (needsSession) guarded++;
            else open.Add(name);
        }
        // Sorting makes the result independent of the order of registration; the expected names
        // must be kept in ordinal order too.
        Assert.Equal(["GET /health", "POST /v1/accounts", "POST /v1/sessions"], open.Order(StringComparer.Ordinal));
        // Only a lower bound: a new guarded endpoint passes without being listed, while losing the
        // guard on one turns up in the open list.
        Assert.True(guarded >= _guarded.Length, $"{guarded} endpoints need a session, {_guarded.Length} are checked for 401 above");
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Sign_up_sign_in_and_the_taken_name(string store)
    {
        var service = await fixture.Get(store);
        using var c = service.Client();
        Assert.Equal(200, (int)(await c.GetAsync("/health")).StatusCode);
        // Later requests use ann.Name rather than the literal, as several tests ask for "Ann" and
        // the service refuses a name already taken.
        var ann = await service.SignUpAsync("Ann");

        // Names are compared without case.
        var taken = await c.PostAsJsonAsync("/v1/accounts", new { name = ann.Name.ToUpperInvariant(), password = "another1" });
        Assert.Equal(409, (int)taken.StatusCode);
        // This failure counts towards the lockout, so SignInFreeFailures must be at least 2 for
        // the correct sign-in below to get 200 rather than 429.
        var wrong = await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "not it!" });
        Assert.Equal(401, (int)wrong.StatusCode);

        var right = await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "secret12" });
        Assert.Equal(200, (int)right.StatusCode);
        var session = (await right.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.Equal(ann.Id, session["userId"]!.GetValue<string>());
        // Signing in again keeps the user id but issues a new token, which the next request proves
        // usable.
        Assert.NotEqual(ann.Token, session["token"]!.GetValue<string>());
        var me = await (ann with { Token = session["token"]!.GetValue<string>() }).SendAsync(HttpMethod.Get, "/v1/graph/me");
        Assert.Equal(200, (int)me.StatusCode);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_revoked_token_stops_working_and_the_other_sessions_keep_theirs(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        using var c = service.Client();
        // Opened before the first session is deleted, so that both are in force when the
        // revocation happens.
        var second = (await (await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "secret12" })).Content.ReadFromJsonAsync<JsonObject>())!;

        Assert.Equal(204, (int)(await ann.SendAsync(HttpMethod.Delete, "/v1/sessions/current")).StatusCode);
        Assert.Equal(401, (int)(await ann.SendAsync(HttpMethod.Get, "/v1/friends")).StatusCode);
        var other = ann with { Token = second["token"]!.GetValue<string>() };
        Assert.Equal(200, (int)(await other.SendAsync(HttpMethod.Get, "/v1/friends")).StatusCode);
    }

    [Fact]
    public async Task A_token_works_until_it_expires()
    {
        // A service of its own, since moving its clock a month ahead expires every token it gave out.
        await using var service = await RunningService.StartAsync("sqlite");
        var ann = await service.SignUpAsync("Ann");
        // One minute before the end the token still works; two minutes later it is one minute
        // past. The request in between shows that use does not extend the lifetime.
        service.Time.Advance(service.Settings.TokenLifetime - TimeSpan.FromMinutes(1));
        Assert.Equal(200, (int)(await ann.SendAsync(HttpMethod.Get, "/v1/friends")).StatusCode);
        service.Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(401, (int)(await ann.SendAsync(HttpMethod.Get, "/v1/friends")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Failed_sign_ins_hold_back_that_name_from_that_address_for_a_while_even_with_the_right_password(string store)
    {
        var service = await fixture.Get(store);
        var ann = await service.SignUpAsync("Ann");
        var bob = await service.SignUpAsync("Bob");
        using var c = service.Client();
        // Uses up the free failures, each still answered 401. With 3 allowed, tries one to three
        // get 401 and the fourth gets 429, whatever its password.
        for (int i = 0; i < service.Settings.SignInFreeFailures; i++)
            Assert.Equal(401, (int)(await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "guess" + i })).StatusCode);

        var locked = await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "secret12" });
        Assert.Equal(429, (int)locked.StatusCode);
        // Another account from the same address is not locked by Ann's failures.
        Assert.Equal(200, (int)(await c.PostAsJsonAsync("/v1/sessions", new { name = bob.Name, password = "secret12" })).StatusCode);

        // One second past the window lifts the block. The clock belongs to the shared service, so
        // tokens given out earlier age with it.
        service.Time.Advance(service.Settings.FailureWindow + TimeSpan.FromSeconds(1));
        Assert.Equal(200, (int)(await c.PostAsJsonAsync("/v1/sessions", new { name = ann.Name, password = "secret12" })).StatusCode);
    }

    /// <summary>
    /// With true, the second address has no failures yet and gets 401; with false, all tries share
    /// one count and it gets 429.
    /// </summary>
    [Theory]
    [InlineData(true, 401)]
    [InlineData(false, 429)]
    public async Task Behind_a_known_balancer_failures_count_per_player_address(bool trusted, int otherAddressGets)
    {
        await using var service = await RunningService.StartAsync("sqlite", configure: s =>
        {
            s.SignInFreeFailures = 3;
            // The test's own client connects from loopback, so listing loopback makes the service
            // honour the forwarded address.
            if (trusted) s.KnownProxies.Add(System.Net.IPAddress.Loopback);
        });
        async Task<int> TryFrom(string address, string name)
        {
            using var c = service.Client();
            var req = new HttpRequestMessage(HttpMethod.Post, "/v1/sessions") { Content = JsonContent.Create(new { name, password = "wrong!" }) };
            req.Headers.Add("X-Forwarded-For", address);
            return (int)(await c.SendAsync(req)).StatusCode;
        }
        // Nobody signed up as "someone": an unknown name is answered 401 and counted like a wrong
        // password. The three rounds match the limit set above.
        for (int i = 0; i < 3; i++) Assert.Equal(401, await TryFrom("10.0.0.1", "someone"));
        Assert.Equal(429, await TryFrom("10.0.0.1", "someone"));
        // Untrusted, the header is the caller's word only: every try counts against the balancer's address.
        Assert.Equal(otherAddressGets, await TryFrom("10.0.0.2", "someone"));
    }
}
