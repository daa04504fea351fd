/*
 * Runs two services in turn on one SQLite file and, between them, rewrites the schema and rows by
 * hand into an older shape. The first service signs up the players and stores a score and a long
 * note. The second must then find both through ordinary queries, which shows that starting it
 * brought the index rows up to date. The order matters: the first service is disposed before the
 * file is edited, and the edit is finished before the second starts.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glint.Backend.Tests;

/// <summary>A database written by an older service answers the same queries once a newer one has started on it.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// Runs one or more statements, separated by semicolons, on a connection of its own. Pooling is
    /// off so that disposing the connection really closes the file before a service opens it again.
    /// </summary>
    private static async Task ExecAsync(string file, string sql)
    {
        await using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Index_rows_without_owners_and_long_texts_kept_whole_are_found_after_the_upgrade()
    {
        string folder = Directory.CreateTempSubdirectory("glint-upgrade-").FullName;
        string file = Path.Combine(folder, "server.db");
        var time = new TestTime();
        // The numbers 0 to 399 as three hex digits each, "000" to "18f", make 1200 characters.
        // They contain no quote, so the text can stand inside the SQL literal below.
        string longText = string.Concat(Enumerable.Range(0, 400).Select(i => $"{i:x3}"));
        Player ann, bob;
        string score, note;
        // The block ends the first service before the file is changed; what the later queries need
        // is declared outside it.
        await using (var first = await RunningService.StartAsync("sqlite", file, time))
        {
            ann = await first.SignUpAsync("Ann");
            bob = await first.SignUpAsync("Bob");
            await ann.BefriendAsync(bob);
            score = await bob.CreateAsync("FBUserScore", new JsonObject { ["score"] = 700, ["level"] = 4, ["fbID"] = bob.Id, ["userid"] = bob.Pointer });
            note = await ann.CreateAsync("notes", new JsonObject { ["text"] = longText });
        }
        // Back to what the older service wrote: index rows without owners, a long text as it was, no step 3.
        await ExecAsync(file, "DROP INDEX object_fields_owner_num; DROP INDEX object_fields_owner_text; ALTER TABLE object_fields DROP COLUMN owner; " +
            $"UPDATE object_fields SET kind = 's', text_value = '{longText}' WHERE name = 'text'; DELETE FROM schema_version WHERE version = 3;");

        await using var second = await RunningService.StartAsync("sqlite", file, time);
        // Ann's record is copied with only its Service changed, so she asks the second service as
        // the player the first one signed up. The pattern matches either player's id, but only Bob
        // has a score, hence the single row. include=userid puts the player's object in place of
        // the pointer, which is what makes displayname readable.
        var (status, board) = await (ann with { Service = second }).FindAsync("FBUserScore",
            "where=" + Uri.EscapeDataString(new JsonObject { ["fbID"] = new JsonObject { ["$regex"] = $"{ann.Id}|{bob.Id}" }, ["level"] = 4 }.ToJsonString()) + "&include=userid");
        Assert.Equal((200, score, bob.Name), (status, Assert.Single(board)!["objectId"]!.GetValue<string>(), board[0]!["userid"]!["displayname"]!.GetValue<string>()));
        // An equality query on the full 1200 characters must find the note whose index row was put
        // back to the whole text.
        var (_, notes) = await (ann with { Service = second }).FindAsync("notes", "where=" + Uri.EscapeDataString(new JsonObject { ["text"] = longText }.ToJsonString()));
        Assert.Equal(note, Assert.Single(notes)!["objectId"]!.GetValue<string>());
        Directory.Delete(folder, true);
    }
}
