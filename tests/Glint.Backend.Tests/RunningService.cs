/*
 * Runs the backend inside the test process and gives the tests their ways of talking to it. A test
 * takes a store name from `Stores`, asks `ServiceFixture` for the service of that store, signs up
 * players on it and sends requests through `Player`, which adds the token. Tests that need a
 * database of their own call `RunningService.StartAsync` directly and dispose the result
 * themselves. Requests go through real HTTP, while the clock is a `TestTime` that stands still
 * until a test advances it.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Glint.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Glint.Backend.Tests;

/// <summary>A clock the tests move by hand, shared by the service and the test.</summary>
public sealed class TestTime : TimeProvider
{
    private DateTimeOffset _now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Just this reading of the time is replaced. Timers and timestamps taken from the same
    /// `TimeProvider` still follow the system clock.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>The real service on Kestrel at 127.0.0.1 on a free port, over a SQLite file or PostgreSQL.</summary>
public sealed class RunningService : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Set only when `StartAsync` made a temporary folder itself; null for PostgreSQL and for a
    /// file named by the caller, which disposal therefore leaves in place.
    /// </summary>
    private readonly string? _folder;

    private RunningService(WebApplication app, string? folder, TestTime time, Uri address)
    {
        _app = app;
        _folder = folder;
        Time = time;
        Address = address;
    }

    public TestTime Time { get; }
    public Uri Address { get; }
    public BackendSettings Settings => _app.Services.GetRequiredService<BackendSettings>();
    public IServiceProvider Services => _app.Services;

    public static async Task<RunningService> StartAsync(string store, string? sqliteFile = null, TestTime? time = null, string? remoteConfig = null,
        Action<BackendSettings>? configure = null)
    {
        string? folder = null;
        // Fewer rounds keep the suite quick; the suite's many players all sign up from 127.0.0.1.
        var settings = new BackendSettings { PasswordIterations = 1000, RemoteConfigFile = remoteConfig, SignUpsPerAddress = int.MaxValue };
        // Runs before the store is chosen. A `PostgresConnection` set here is kept, because the
        // next line fills it in only when it is null, but a `SqliteFile` set here is overwritten
        // in both SQLite branches. A caller who wants a certain file passes `sqliteFile`.
        configure?.Invoke(settings);
        if (store == "postgres") settings.PostgresConnection ??= Environment.GetEnvironmentVariable("GLINT_TEST_PG");
        else if (sqliteFile != null) settings.SqliteFile = sqliteFile;
        else
        {
            folder = Directory.CreateTempSubdirectory("glint-backend-").FullName;
            settings.SqliteFile = Path.Combine(folder, "server.db");
        }
        time ??= new TestTime();
        // Port 0 lets the system pick a free port. The number is known only once the server has
        // started, which is why the address is read after `StartAsync`.
        var app = await BackendApp.BuildAsync(["--urls", "http://127.0.0.1:0"], settings, time);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningService(app, folder, time, new Uri(address));
    }

    /// <summary>
    /// Each call makes a new client, which the caller disposes. Without a token no Authorization
    /// header is sent, as sign-up and sign-in need it.
    /// </summary>
    public HttpClient Client(string? token = null)
    {
        var c = new HttpClient { BaseAddress = Address };
        if (token != null) c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return c;
    }

    /// <summary>A new account with a name no other test uses; returns its id and token.</summary>
    public async Task<Player> SignUpAsync(string name)
    {
        // Adds eight hex digits of a new GUID. The player keeps this longer name, which
        // `BefriendAsync` needs to address the account and tests compare with `displayname`.
        string unique = name + " " + Guid.NewGuid().ToString("N")[..8];
        using var c = Client();
        var r = await c.PostAsJsonAsync("/v1/accounts", new { name = unique, password = "secret12" });
        Assert.Equal(201, (int)r.StatusCode);
        var o = (await r.Content.ReadFromJsonAsync<JsonObject>())!;
        return new Player(this, o["userId"]!.GetValue<string>(), o["token"]!.GetValue<string>(), unique);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Must come before the delete, since pooled connections keep the SQLite file open and
        // Windows then refuses to remove it. It empties the pools of the whole process; another
        // running service simply opens new connections.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_folder != null) Directory.Delete(_folder, true);
    }
}

/// <summary>A signed-in player of a test, with the calls the tests make.</summary>
public sealed record Player(RunningService Service, string Id, string Token, string Name)
{
    /// <summary>
    /// Returns a new object at each read, because a `JsonNode` may belong to only one parent and
    /// tests put the pointer into many records.
    /// </summary>
    public JsonObject Pointer => new() { ["__type"] = "Pointer", ["className"] = "_User", ["objectId"] = Id };

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? json = null)
    {
        using var c = Service.Client(Token);
        var req = new HttpRequestMessage(method, path);
        if (json != null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // The client is disposed on return, yet callers can still read the body: `SendAsync` by
        // default completes only when the content has been buffered.
        return await c.SendAsync(req);
    }

    public async Task<string> CreateAsync(string cls, JsonObject fields)
    {
        var r = await SendAsync(HttpMethod.Post, "/v1/classes/" + cls, fields.ToJsonString());
        Assert.Equal(201, (int)r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<JsonObject>())!["objectId"]!.GetValue<string>();
    }

    public async Task<(int status, JsonArray results)> FindAsync(string cls, string query)
    {
        var r = await SendAsync(HttpMethod.Get, $"/v1/classes/{cls}?{query}");
        // A refusal gives an empty array, just like a search without a match. A test that expects
        // no rows can tell the two apart by the status.
        var body = r.IsSuccessStatusCode ? (await r.Content.ReadFromJsonAsync<JsonObject>())!["results"]!.AsArray() : new JsonArray();
        return ((int)r.StatusCode, body);
    }

    /// <summary>
    /// Takes both sides: this player asks by the other's name, then the other accepts under its own
    /// token, naming the asker by id.
    /// </summary>
    public async Task BefriendAsync(Player other)
    {
        var r = await SendAsync(HttpMethod.Post, "/v1/friends", new JsonObject { ["name"] = other.Name }.ToJsonString());
        Assert.Equal(201, (int)r.StatusCode);
        var a = await other.SendAsync(HttpMethod.Post, $"/v1/friends/{Id}/accept");
        Assert.Equal(200, (int)a.StatusCode);
    }
}

/// <summary>The stores every service test runs against: SQLite always, PostgreSQL when GLINT_TEST_PG names one.</summary>
public static class Stores
{
    /// <summary>
    /// An unset or empty variable leaves SQLite alone. The theories take their cases from here, so
    /// the variable must be set before the tests are discovered.
    /// </summary>
    public static IReadOnlyList<string> Names =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("GLINT_TEST_PG")) ? ["sqlite"] : ["sqlite", "postgres"];

    public static TheoryData<string> All => new(Names);
}

/// <summary>One service per store for the whole test run.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private readonly Dictionary<string, RunningService> _services = new();

    /// <summary>
    /// Starts a service when its store is first asked for and hands out the same one afterwards.
    /// The dictionary has no lock; it relies on xUnit running the tests of one collection one after
    /// another.
    /// </summary>
    public async Task<RunningService> Get(string store)
    {
        if (!_services.TryGetValue(store, out var s)) _services[store] = s = await RunningService.StartAsync(store);
        return s;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var s in _services.Values) await s.DisposeAsync();
    }
}

/// <summary>
/// Classes marked with the same collection name share one `ServiceFixture`. A class with another
/// name or none would not be given it.
/// </summary>
[CollectionDefinition("service")]
public sealed class ServiceCollection : ICollectionFixture<ServiceFixture>;
