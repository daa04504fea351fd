using System.Text.Json;
using System.Text.Json.Nodes;
using Glint.Platform.Online;
using Microsoft.AspNetCore.HttpOverrides;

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
        builder.Services.AddSingleton<Accounts>();
        builder.Services.AddSingleton<Friends>();
        builder.Services.AddSingleton<ObjectStore>();
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase);

        var app = builder.Build();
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
        app.Use(RequireSession);
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        AccountEndpoints.Map(app);
        ObjectEndpoints.Map(app);
        GraphEndpoints.Map(app);
        return app;
    }

    private static bool IsOpen(HttpRequest r) =>
        (r.Method == "GET" && r.Path == "/health") ||
        (r.Method == "POST" && (r.Path == "/v1/accounts" || r.Path == "/v1/sessions"));

    private static async Task RequireSession(HttpContext ctx, Func<Task> next)
    {
        if (!IsOpen(ctx.Request))
        {
            string? header = ctx.Request.Headers.Authorization;
            string? token = header != null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : null;
            string? user = token == null ? null : await ctx.RequestServices.GetRequiredService<Accounts>().UserOfTokenAsync(token);
            if (user == null)
            {
                await Results.Json(new { error = "a valid session token is needed (Authorization: Bearer TOKEN)" }, statusCode: 401).ExecuteAsync(ctx);
                return;
            }
            ctx.Items[UserKey] = user;
            ctx.Items[TokenKey] = token;
        }
        await next();
    }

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
