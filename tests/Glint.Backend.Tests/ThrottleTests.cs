using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Glint.Backend.Tests;

/// <summary>
/// Sign-in attempts are held back per name and address, sign-ups per address. The services here believe
/// X-Forwarded-For from 127.0.0.1, so a test can speak from any address; the clock is the test's own.
/// </summary>
public sealed class ThrottleTests
{
    // Addresses of their own for each run: a PostgreSQL database outlives the run, and every run's clock starts alike.
    private static readonly string _net = $"10.{Random.Shared.Next(256)}.{Random.Shared.Next(256)}.";
    private static string Address(int n) => _net + n;

    private static Task<RunningService> Start(string store, Action<BackendSettings>? more = null) =>
        RunningService.StartAsync(store, configure: s =>
        {
            s.KnownProxies.Add(IPAddress.Loopback);
            more?.Invoke(s);
        });

    private static async Task<HttpResponseMessage> From(RunningService service, string address, string path, string name, string password)
    {
        using var c = service.Client();
        var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(new { name, password }) };
        req.Headers.Add("X-Forwarded-For", address);
        return await c.SendAsync(req);
    }

    private static async Task<int> SignIn(RunningService service, string address, string name, string password) =>
        (int)(await From(service, address, "/v1/sessions", name, password)).StatusCode;

    private static long RetryAfter(HttpResponseMessage r) => (long)r.Headers.RetryAfter!.Delta!.Value.TotalSeconds;

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_strangers_guesses_do_not_stop_the_owner_signing_in_from_elsewhere(string store)
    {
        await using var service = await Start(store);
        var ann = await service.SignUpAsync("Ann");
        int free = service.Settings.SignInFreeFailures;
        var answers = new List<int>();
        for (int i = 0; i < 20; i++) answers.Add(await SignIn(service, Address(1), ann.Name, "guess" + i));
        Assert.Equal(Enumerable.Repeat(401, free).Concat(Enumerable.Repeat(429, 20 - free)), answers);
        // Even her right password is held back from the stranger's address.
        Assert.Equal(429, await SignIn(service, Address(1), ann.Name, "secret12"));

        Assert.Equal(200, await SignIn(service, Address(2), ann.Name, "secret12"));
        service.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, await SignIn(service, Address(2), ann.Name, "secret12"));
        // Another player at the stranger's address is not held back either.
        var bob = await service.SignUpAsync("Bob");
        Assert.Equal(200, await SignIn(service, Address(1), bob.Name, "secret12"));
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Each_wait_after_the_free_failures_is_twice_the_last_up_to_the_longest(string store)
    {
        await using var service = await Start(store, s =>
        {
            s.SignInFreeFailures = 2;
            s.SignInFirstDelay = TimeSpan.FromSeconds(10);
            s.SignInMaxDelay = TimeSpan.FromSeconds(35);
        });
        var ann = await service.SignUpAsync("Ann");
        var waits = new List<long>();
        for (int round = 0; round < 5; round++)
        {
            // Guess until held back, note the wait, and let it pass but one second, then the rest of it.
            while (await SignIn(service, Address(3), ann.Name, "wrong!") == 401) { }
            var held = await From(service, Address(3), "/v1/sessions", ann.Name, "wrong!");
            Assert.Equal(429, (int)held.StatusCode);
            long wait = RetryAfter(held);
            waits.Add(wait);
            service.Time.Advance(TimeSpan.FromSeconds(wait - 1));
            Assert.Equal(429, await SignIn(service, Address(3), ann.Name, "wrong!"));
            service.Time.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal([10L, 20, 35, 35, 35], waits);
        // The right password ends it: the next failures are free again.
        Assert.Equal(200, await SignIn(service, Address(3), ann.Name, "secret12"));
        Assert.Equal(401, await SignIn(service, Address(3), ann.Name, "x1x1x1"));
        Assert.Equal(401, await SignIn(service, Address(3), ann.Name, "x2x2x2"));
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_hundred_guesses_at_once_get_no_more_checks_than_the_free_ones(string store)
    {
        await using var service = await Start(store);
        var ann = await service.SignUpAsync("Ann");
        var all = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => SignIn(service, Address(4), ann.Name, "guess" + i)));
        Assert.Equal(service.Settings.SignInFreeFailures, all.Count(s => s == 401));
        Assert.Equal(100 - service.Settings.SignInFreeFailures, all.Count(s => s == 429));
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Sign_ups_are_limited_per_address_and_window(string store)
    {
        await using var service = await Start(store, s =>
        {
            s.SignUpsPerAddress = 3;
            s.SignUpWindow = TimeSpan.FromMinutes(10);
        });
        string tag = Guid.NewGuid().ToString("N")[..8];
        // Twenty at once from one address: three accounts, no more.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => From(service, Address(5), "/v1/accounts", $"Burst {tag} {i}", "secret12")));
        Assert.Equal(3, burst.Count(r => r.StatusCode == HttpStatusCode.Created));
        var refused = burst.Where(r => r.StatusCode != HttpStatusCode.Created).ToList();
        Assert.All(refused, r => Assert.Equal(429, (int)r.StatusCode));
        Assert.All(refused, r => Assert.InRange(RetryAfter(r), 1, 600));
        Assert.NotNull((await refused[0].Content.ReadFromJsonAsync<JsonObject>())!["error"]);

        Assert.Equal(201, (int)(await From(service, Address(6), "/v1/accounts", $"Other {tag}", "secret12")).StatusCode);
        service.Time.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(201, (int)(await From(service, Address(5), "/v1/accounts", $"Later {tag}", "secret12")).StatusCode);
        // Signing in is not a sign-up: it is not counted against the address.
        for (int i = 0; i < 5; i++) Assert.Equal(200, await SignIn(service, Address(6), $"Other {tag}", "secret12"));
    }
}
