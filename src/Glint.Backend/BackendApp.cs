using System.Text.Json;
using System.Text.Json.Nodes;
using Glint.Platform.Online;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Glint.Backend;

/// <summary>Builds the service: the database, the token check in front of every endpoint, and the endpoints.</summary>
public static class BackendApp
{
    public const string UserKey = "glint.user";
    public const string TokenKey = "glint.token";

    public static async Task<WebApplication> BuildAsync(string[] args, BackendSettings settings, TimeProvider? time = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        time ??= TimeProvider.System;
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The framework's own cap sits a little above ours: a body just over the limit is read to its end and
            // refused with 413, instead of the connection being cut while the client is still sending it.
            k.Limits.MaxRequestBodySize = Wire.MaxBodyBytes + DrainSlack;
            // A query naming a hundred friends' ids is longer than the default 8 KB request line.
            k.Limits.MaxRequestLineSize = 64 * 1024;
        });
        // Request logs would carry query strings and headers; keep the framework's own chatter down.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var db = new Database(settings);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(time);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton<Throttles>();
        builder.Services.AddSingleton<Accounts>();
        builder.Services.AddSingleton<Friends>();
        builder.Services.AddSingleton<ObjectStore>();
        // Every endpoint of the /v1 group needs a session unless it is marked open.
        builder.Services.AddAuthentication(SessionAuthentication.Name)
            .AddScheme<AuthenticationSchemeOptions, SessionAuthentication>(SessionAuthentication.Name, null);
        builder.Services.AddAuthorization();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = 429;
            o.AddPolicy(AccountEndpoints.SignUpPolicy, ctx =>
            {
                var throttles = ctx.RequestServices.GetRequiredService<Throttles>();
                string address = AddressOf(ctx);
                return RateLimitPartition.Get(address, a => throttles.For("sign-up:" + a, throttles.SignUp));
            });
            o.OnRejected = async (rejected, cancel) =>
            {
                SetRetryAfter(rejected.HttpContext, rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null);
                await Error(429, "too many new accounts from here; try again later").ExecuteAsync(rejected.HttpContext);
            };
        });
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase);

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(db.Dispose);
        await db.MigrateAsync();
        await ObjectStore.RekeyLongTextsAsync(db);
        if (settings.RemoteConfigFile != null) await LoadRemoteConfigAsync(db, settings.RemoteConfigFile);
        app.Logger.LogInformation("Glint backend on {Store}", db.Describe);

        if (settings.KnownProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var p in settings.KnownProxies) forwarded.KnownProxies.Add(p);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(AnswerBusyWith503);
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        var v1 = app.MapGroup("/v1").RequireAuthorization();
        AccountEndpoints.Map(v1);
        ObjectEndpoints.Map(v1);
        GraphEndpoints.Map(v1);
        return app;
    }

    /// <summary>
    /// A database that cannot take the request now (no free connection, a write lock held too long) is a
    /// passing state, not a fault of the service: the client is told to come back shortly.
    /// </summary>
    private static async Task AnswerBusyWith503(HttpContext ctx, Func<Task> next)
    {
        try { await next(); }
        catch (Exception e) when (Database.IsBusy(e) && !ctx.Response.HasStarted)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Glint.Backend")
                .LogWarning("database busy, answered 503: {Reason}", e.Message);
            ctx.Response.Clear();
            ctx.Response.Headers.RetryAfter = BusyRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Error(503, "the service is busy; try again in a moment").ExecuteAsync(ctx);
        }
    }

    public const int BusyRetrySeconds = 2;

    /// <summary>The caller's address (the player's, behind a known balancer).</summary>
    public static string AddressOf(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Retry-After in whole seconds, rounded up; a minute when the wait is not known.</summary>
    public static void SetRetryAfter(HttpContext ctx, TimeSpan? wait) =>
        ctx.Response.Headers.RetryAfter = ((long)Math.Ceiling((wait ?? TimeSpan.FromMinutes(1)).TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Me(HttpContext ctx) => (string)ctx.Items[UserKey]!;

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private const int DrainSlack = 64 * 1024;

    /// <summary>Reads a JSON object body of at most 1 MB; the error result says why it could not.</summary>
    public static async Task<(JsonObject? body, IResult? error)> ReadObjectAsync(HttpRequest request)
    {
        var tooLarge = Error(413, $"the body is larger than {Wire.MaxBodyBytes} bytes");
        if (request.ContentLength > Wire.MaxBodyBytes) return (null, tooLarge);
        var buffer = new MemoryStream();
        try
        {
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await request.Body.ReadAsync(chunk)) > 0)
            {
                if (buffer.Length + n > Wire.MaxBodyBytes)
                {
                    // Read what little is left (up to the framework's cap) so the answer reaches the client.
                    await request.Body.CopyToAsync(Stream.Null);
                    return (null, tooLarge);
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413) { return (null, tooLarge); }
        var node = StrictJson.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out var why);
        if (node == null) return (null, Error(400, why != null ? "the body: " + why : "the body must be a JSON object"));
        return node is JsonObject o ? (o, null) : (null, Error(400, "the body must be a JSON object"));
    }

    public static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static async Task LoadRemoteConfigAsync(Database db, string file)
    {
        JsonObject values;
        try { values = JsonNode.Parse(await File.ReadAllTextAsync(file)) as JsonObject ?? throw new JsonException("not a JSON object"); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"remote configuration {file}: {e.Message}");
        }
        foreach (var (k, v) in values)
        {
            string json = v?.ToJsonString() ?? "null";
            await db.ExecAsync("INSERT INTO config (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("@k", k), ("@v", json));
        }
    }
}
