/*
 * Runs scenario scripts through ScenarioRunner against a live service and checks the exit code,
 * the dumps and the error text. xUnit builds a new instance for each test case, so each starts its
 * own service in InitializeAsync and has an empty data folder. Run joins the two by giving the
 * runner the service's address, then returns every non-empty output line as a parsed dump, from
 * which Online takes the part the tests compare.
 */
using System.Text.Json;
using Glint.Desktop.Tools;
using Glint.Platform;

namespace Glint.Backend.Tests.Clients;

/// <summary>Scenario scripts against the real service: sign-in with a password, accounts made when new, the session across a restart.</summary>
[Collection(WholeGame.Name)]
public sealed class ScenarioOnServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glint-scenario-server-").FullName;
    private RunningService _service = null!;

    public async Task InitializeAsync() => _service = await RunningService.StartAsync("sqlite");

    public async Task DisposeAsync()
    {
        // World.Current is static and would otherwise carry this test's world into the next one.
        World.Current = null;
        await _service.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file still held open must not fail a finished test, so only IOException is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, List<JsonElement> dumps, string errors) Run(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, _dir, TextResources.FindContentRoot(), _service.Address.ToString());
        int code;
        // The online client is released even when the script throws.
        try { code = runner.Run(script.Split('\n'), "s.scenario", errors); }
        finally { runner.Host.World.Services.Online.Dispose(); }
        // Each line must be a whole JSON value: a script command that printed plain text would
        // throw here.
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, errors.ToString());
    }

    private static JsonElement Online(JsonElement dump) => dump.GetProperty("online");

    [Fact]
    public void A_new_name_makes_an_account_the_session_is_kept_across_a_restart_and_sign_out_ends_it()
    {
        // The four dump commands give dumps[0] to dumps[3]: signed in, after the restart, signed
        // out, signed in again.
        var (code, dumps, errors) = Run("signin Ann secret12\ndump\naway 60\ndump\nsignout\ndump\nsignin Ann secret12\ndump\n");

        Assert.True(code == 0, errors);
        var first = Online(dumps[0]);
        Assert.True(first.GetProperty("signedIn").GetBoolean());
        Assert.True(first.GetProperty("sessionKept").GetBoolean());
        string id = first.GetProperty("userId").GetString()!;
        Assert.Equal(id, first.GetProperty("recordOwner").GetString());
        // After the restart: still Ann, from the kept session, with no sign-in line.
        var again = Online(dumps[1]);
        Assert.Equal((true, true, id), (again.GetProperty("signedIn").GetBoolean(), again.GetProperty("sessionKept").GetBoolean(), again.GetProperty("userId").GetString()));
        var gone = Online(dumps[2]);
        Assert.Equal((false, false), (gone.GetProperty("signedIn").GetBoolean(), gone.GetProperty("sessionKept").GetBoolean()));
        Assert.Equal(JsonValueKind.Null, gone.GetProperty("userId").ValueKind);
        // The second time the account is there: the same player signs in.
        Assert.Equal(id, Online(dumps[3]).GetProperty("userId").GetString());
        // Checked after the last sign-in, so it says nothing of the file while signed out.
        Assert.True(File.Exists(Path.Combine(_dir, "session.json")));
    }

    [Theory]
    [InlineData("signin Ann\n", "s.scenario:1: an account on the server needs a password")]
    [InlineData("signin Ann secret12\nsignout\nsignin Ann wrong-password\n", "s.scenario:3: signing in as Ann failed")]
    public void A_sign_in_the_service_cannot_take_stops_the_script_with_its_line(string script, string error)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.Contains(error, errors);
        // The script line itself may be quoted in the error, so it is cut out first; the password
        // anywhere else fails the test.
        Assert.DoesNotContain("wrong-password", errors.Replace("signin Ann wrong-password", ""));
    }
}
