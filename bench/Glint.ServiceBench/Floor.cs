using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glint.ServiceBench;

/// <summary>
/// The floor: a bare ASP.NET Core endpoint that parses the same requests and answers JSON of the same shape,
/// with no database behind it. What the service costs over this is its own work.
/// </summary>
public static class Floor
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var five = new JsonArray();
        for (int i = 0; i < 5; i++)
        {
            five.Add(new JsonObject
            {
                ["score"] = 1000 - i, ["level"] = 3, ["stars"] = 2, ["fbID"] = "0123456789abcdef01234567",
                ["userid"] = new JsonObject { ["__type"] = "Object", ["className"] = "_User", ["objectId"] = "0123456789abcdef01234567", ["displayname"] = "Player" },
                ["className"] = "FBUserScore", ["objectId"] = "fedcba9876543210fedcba98",
                ["createdAt"] = "2027-01-02T18:00:00.000Z", ["updatedAt"] = "2027-01-02T18:00:00.000Z",
            });
        }
        string board = new JsonObject { ["results"] = five }.ToJsonString();
        app.MapPut("/v1/classes/{cls}/{id}", async (HttpContext ctx, string id) =>
        {
            var body = await JsonNode.ParseAsync(ctx.Request.Body);
            return Results.Json(new JsonObject { ["objectId"] = id, ["fields"] = (body as JsonObject)?.Count ?? 0 });
        });
        app.MapGet("/v1/classes/{cls}", (HttpContext ctx) =>
        {
            // Read the query as the service does, then answer five objects.
            var where = JsonNode.Parse(ctx.Request.Query["where"].ToString());
            return Results.Content(where == null ? "{}" : board, "application/json");
        });
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        await app.RunAsync();
        return 0;
    }
}
