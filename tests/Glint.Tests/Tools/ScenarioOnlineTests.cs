/*
 * Runs one script that signs in, signs out and signs in again, then reads the "online" part of its
 * two dumps. The first dump follows the sign-out and the second follows Anna's sign-in, so
 * together they show the state being cleared and filled again. The script ends on a line that must
 * fail, which also shows that dumps written before an error are kept.
 */
using System.Text.Json;
using Glint.Desktop.Tools;
using Xunit;

namespace Glint.Tests.Tools;

/// <summary>The runner's sign-in lines and the dump's "online" part, over the embedded profiles.</summary>
public sealed class ScenarioOnlineTests
{
    [Fact]
    public void Sign_in_through_the_panel_shows_the_friend_on_the_map_and_a_second_sign_in_is_refused()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, contentRoot: Glint.Platform.TextResources.FindContentRoot());
        var script = "menu\nbutton CanvasGlobal/MainMenu/Play\nwait 3\nsignin Bert\nsignout\ndump\nsignin Anna\nwait 1\ndump\nsignin Cleo\n";
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

        // The tenth line asks for Cleo while Anna is still signed in, which stops the run with
        // code 2.
        Assert.Equal(2, code);
        Assert.Contains("test.scenario:10: already signed in", errors.ToString());
        var after = dumps[0].GetProperty("online");
        Assert.False(after.GetProperty("signedIn").GetBoolean());
        // Signing out has to clear the merged mark too; Anna's sign-in sets it again.
        Assert.False(after.GetProperty("merged").GetBoolean());
        var anna = dumps[1].GetProperty("online");
        Assert.True(anna.GetProperty("signedIn").GetBoolean());
        Assert.True(anna.GetProperty("merged").GetBoolean());
        Assert.Equal("Anna", anna.GetProperty("user").GetString());
        Assert.Equal(1, anna.GetProperty("friends").GetInt32());
        Assert.Equal(new[] { 1 }, anna.GetProperty("friendsOnMap").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Empty(anna.GetProperty("leaderboard").EnumerateArray());
    }
}
