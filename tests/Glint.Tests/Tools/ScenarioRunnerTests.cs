/*
 * Drives the scenario runner with short text scripts and checks the three things a run leaves
 * behind: the exit code, the error text, and the JSON dumps, one per output line. A script plays
 * the game line by line, so its order matters: a dump shows the state at that point, and tests
 * read the dumps by index in script order. The tests expect code 0 for a clean run, 1 when
 * progress cannot be saved, 2 for a bad line and 3 when a settle gives up. Level files are written
 * to the temp folder and deleted in a finally block.
 */
using System.Text.Json;
using Glint.Desktop.Tools;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Tools;

public sealed class ScenarioRunnerTests
{
    /// <summary>
    /// Runs a script without a content root and hands back what the tests look at. The text is cut
    /// at each newline, so a script that ends in one also gives the runner an empty last line,
    /// which it has to accept; line numbers in errors count from 1.
    /// </summary>
    private static (int code, List<JsonElement> dumps, string errors) Run(string script, int seed = 1)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, seed, contentRoot: null);
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        // Splitting on the newline character alone is enough on Windows too: a carriage return
        // left at the end of a line is plain whitespace to the JSON parser. Clone detaches the
        // element from its JsonDocument, so it stays usable without keeping the document.
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, errors.ToString());
    }

    [Fact]
    public void On_the_map_a_dump_lists_the_markers_and_scripts_drag_and_tap_the_map()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The content folder is looked up here because this script needs the real map and its
        // levels, while the shared Run helper passes null.
        var runner = new ScenarioRunner(output, 1, contentRoot: Glint.Platform.TextResources.FindContentRoot());
        // From the main menu, as a fresh start shows it.
        var script = "store Level.001.StarsCount 3\nstore Level.002.StarsCount 1\nmenu\nbutton CanvasGlobal/MainMenu/Play\nwait 3\ndump\n"
            + "map-drag 400\nwait 1\ndump\nmap-tap 2\ndump\nmap-tap 999\n";
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

        // The failing tap on level 999 is the script's last line, the twelfth, so the run ends
        // with code 2 although the three dumps before it are already written and can still be
        // checked.
        Assert.Equal(2, code);
        Assert.Contains("test.scenario:12: the map has no level 999", errors.ToString());
        var map = dumps[0].GetProperty("map");
        // Stars stored for levels 1 and 2 open level 3: the marker stands there and it is the
        // highest level reached. The list counts from 0, so index 2 is expected to be level 3,
        // open, and index 3 to be level 4, still locked.
        Assert.Equal(3, map.GetProperty("marker").GetInt32());
        Assert.Equal(3, map.GetProperty("maxNumb").GetInt32());
        var levels = map.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(1, levels[0].GetProperty("n").GetInt32());
        Assert.Equal(3, levels[0].GetProperty("stars").GetInt32());
        Assert.False(levels[2].GetProperty("locked").GetBoolean());
        Assert.True(levels[3].GetProperty("locked").GetBoolean());
        // dragging down pulls the map down: the camera looks higher up
        Assert.True(dumps[1].GetProperty("map").GetProperty("cameraY").GetDouble() > map.GetProperty("cameraY").GetDouble() + 3);
        Assert.Contains("MenuPlay", dumps[2].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        // The tap on level 2 must also reach the saved record, not just open the window.
        Assert.Equal(2, dumps[2].GetProperty("record").GetProperty("OpenLevel").GetInt32());
    }

    [Fact]
    public void A_script_spins_the_prize_wheel_and_buys_tickets_through_its_buttons()
    {
        const string wheel = "CanvasGlobal/PrizeWheel/Image";
        // One whole spin: press the button, wait five seconds for the wheel to stop, then claim
        // the prize. The script uses it once; the second press of Spin is written out alone,
        // because without a ticket there is no prize to claim.
        var spin = $"button {wheel}/Spin\nwait 5\nbutton {wheel}/Prize/Claim\n";
        var (code, dumps, errors) = Run("store Tickets 1\nstore Gems 60\nmenu\nbutton CanvasGlobal/MainMenu/Play\nwait 2\n" +
            $"button MapCanvas/BottomBar/Wheel\nwait 0.5\n{spin}dump\nbutton {wheel}/Spin\nwait 0.5\ndump\n" +
            "button CanvasGlobal/BuyTicketsPopup/Image/BuyTickets3\nwait 0.5\ndump\n");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        // The one ticket turned the wheel, which paid gems or a boost.
        var spun = dumps[0];
        // The stored ticket has to be gone by the first dump, since the popup in the second one
        // depends on there being none left.
        Assert.Equal(0, spun.GetProperty("tickets").GetInt32());
        int gems = spun.GetProperty("gems").GetInt32();
        int boosts = spun.GetProperty("boosts").EnumerateArray().Sum(b => b.GetInt32());
        // Either kind of prize passes, so the check does not depend on where the wheel stops. A
        // fresh record holds eight boosts at two each, 16 in all; a boost prize makes that 17, and
        // a gem prize lifts the gems above the stored 60.
        Assert.True(gems > 60 || boosts == 8 * 2 + 1, $"gems {gems}, boosts {boosts}");
        // Without a ticket the spin button brings the popup, whose pack of three costs sixty gems.
        Assert.Equal(new[] { "PrizeWheel", "BuyTicketsPopup" }, dumps[1].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        // The price is taken from the gems counted after the spin, not from the stored 60. With a
        // boost prize that is 60 - 60 = 0; with a gem prize, what the wheel paid remains.
        Assert.Equal((3, gems - 60), (dumps[2].GetProperty("tickets").GetInt32(), dumps[2].GetProperty("gems").GetInt32()));
        Assert.Equal(new[] { "PrizeWheel" }, dumps[2].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
    }

    [Fact]
    public void Keys_and_pad_buttons_steer_the_cursor_and_the_focus_that_the_dump_shows()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, contentRoot: Glint.Platform.TextResources.FindContentRoot());
        // The six dumps follow the main menu, the first arrow on the map, Enter, Tab, the pick
        // inside level 1, and Escape. Inserting a dump shifts each index after it.
        var script = "menu\ndump\nbutton CanvasGlobal/MainMenu/Play\nwait 3\nkey Up\ndump\nkey Enter\nwait 1\ndump\nkey Tab\ndump\npad B\nwait 1\n"
            + "level 1\nkey Left\npad Up\nkey Space\ndump\nkey Escape\nwait 1\ndump\n";
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

        // The error text is the assertion's message, so a failed run shows which script line was
        // refused instead of a bare code.
        Assert.True(code == 0, errors.ToString());
        // Before a key or pad button is used both values are JSON null. The properties must still
        // be present, because GetProperty throws when a name is missing.
        Assert.Equal(JsonValueKind.Null, dumps[0].GetProperty("cursor").ValueKind);
        Assert.Equal(JsonValueKind.Null, dumps[0].GetProperty("focus").ValueKind);
        // On the map the first arrow lands on the player's marker; Enter opens its pre-play menu.
        Assert.Equal(1, dumps[1].GetProperty("cursor").GetProperty("level").GetInt32());
        Assert.Contains("MenuPlay", dumps[2].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        Assert.Equal("CanvasGlobal/MenuPlay/Image/Close", dumps[3].GetProperty("focus").GetString());
        // In the 7 x 7 level the cursor starts in the middle; a left, an up on the pad, a pick.
        var cursor = dumps[4].GetProperty("cursor");
        // Columns and rows count from 0, so the middle of a 7 x 7 board is (3, 3). Left on the
        // keyboard gives column 2, up on the pad gives row 2, and Space picks the cell: (2, 2,
        // true). Keys and pad therefore move the same cursor.
        Assert.Equal((2, 2, true), (cursor.GetProperty("col").GetInt32(), cursor.GetProperty("row").GetInt32(), cursor.GetProperty("picked").GetBoolean()));
        // Escape is the back key: the pause window opens and the cursor lets go.
        Assert.Contains("MenuPause", dumps[5].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        Assert.False(dumps[5].GetProperty("cursor").GetProperty("picked").GetBoolean());
    }

    [Fact]
    public void A_dump_reports_the_state_the_windows_and_the_record()
    {
        // The comment line and the empty line must pass without an error. The seed and the stored
        // gems come before the menu line, which has to precede other actions such as a dump.
        var (code, dumps, errors) = Run("# first launch\nseed 3\n\nstore Gems 40\nmenu\ndump\nwait 0.5\ndump\n");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(2, dumps.Count);
        var d = dumps[0];
        Assert.Equal("MainMenu", d.GetProperty("gameStatus").GetString());
        // The gems come from the store line. The five lives and two bombs are not set by the
        // script, so they check what a fresh record starts with.
        Assert.Equal(40, d.GetProperty("record").GetProperty("Gems").GetInt32());
        Assert.Equal(5, d.GetProperty("record").GetProperty("Lifes").GetInt32());
        Assert.Equal(2, d.GetProperty("record").GetProperty("Bomb").GetInt32());
        Assert.Contains("MainMenu", d.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        Assert.Equal(JsonValueKind.Array, d.GetProperty("cells").ValueKind);
        Assert.Equal("MOVES", d.GetProperty("limitType").GetString());
        // The script waits 0.5 s between the dumps; asking for more than 0.45 leaves a little
        // slack for how the game's time advances.
        Assert.True(dumps[1].GetProperty("time").GetDouble() > d.GetProperty("time").GetDouble() + 0.45);
    }

    [Fact]
    public void A_script_plays_a_level_file_through_the_map_and_the_pre_play_menu()
    {
        // The GUID gives each run its own file, so tests running at the same time do not overwrite
        // or delete one another's level.
        var file = Path.Combine(Path.GetTempPath(), $"glint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, TestGame.Level(string.Join("|", Enumerable.Repeat("10 10 10 10 10", 5)), amount: 10, stars: "10/20/30"));
        try
        {
            // The laid board has no three equal colours in line. The swap at column 1, row 1 moves
            // its 0 up and the 1 above it down, so the top row goes from 0 1 0 2 3 to 0 0 0 2 3,
            // and the three zeros match. Settle then waits for the falling pieces before the
            // second dump.
            var (code, dumps, errors) = Run($"level-file {file}\ndump\nboard\n0 1 0 2 3\n2 0 3 4 1\n3 4 2 1 0\n1 2 4 0 3\n4 3 1 3 2\nend\nswap 1 1 up\nsettle\ndump\n");
            Assert.Equal("", errors);
            Assert.Equal(0, code);
            var before = dumps[0];
            Assert.Equal("Playing", before.GetProperty("gameStatus").GetString());
            // Starting the level costs one of the five lives.
            Assert.Equal(4, before.GetProperty("record").GetProperty("Lifes").GetInt32());
            Assert.Equal(10, before.GetProperty("limit").GetInt32());
            var after = dumps[1];
            Assert.Equal(1, after.GetProperty("moveID").GetInt32());
            // One move was made, so the limit falls from 10 to 9 and the move number is 1. The
            // score has just a lower bound, because pieces that fall in may match again and add to
            // it.
            Assert.Equal(9, after.GetProperty("limit").GetInt32());
            Assert.True(after.GetProperty("score").GetInt32() >= 30);
            Assert.False(after.GetProperty("dragBlocked").GetBoolean());
            // Once the board has settled, each cell must carry a numeric colour; a hole left
            // unfilled after the match would fail here.
            Assert.All(after.GetProperty("cells").EnumerateArray().SelectMany(r => r.EnumerateArray()),
                c => Assert.Equal(JsonValueKind.Number, c.GetProperty("color").ValueKind));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_dump_shows_the_house_advert_on_screen_and_the_network()
    {
        // No menu line is needed: the script may begin with a wait. Turning the network off must
        // show in the very next dump, with no wait between.
        var (code, dumps, errors) = Run("wait 1\ndump\nnetwork off\ndump\n");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        // With no advert on screen the property is present and null, while a rewarded one is
        // already reported as loaded.
        Assert.Equal(JsonValueKind.Null, dumps[0].GetProperty("advert").ValueKind);
        Assert.True(dumps[0].GetProperty("rewardedLoaded").GetBoolean());
        Assert.True(dumps[0].GetProperty("network").GetBoolean());
        Assert.False(dumps[1].GetProperty("network").GetBoolean());
    }

    [Theory]
    [InlineData("network maybe\n", 1, "usage: network on|off")]
    [InlineData("dump\njump 3\n", 2, "unknown directive \"jump\"")]
    [InlineData("swap 1 2\n", 1, "usage")]
    [InlineData("wait soon\n", 1, "not a number")]
    [InlineData("board\n1 2 3\n", 1, "without a closing")]
    [InlineData("tap 1 1\n", 1, "no level is being played")]
    [InlineData("button CanvasGlobal/Nowhere\n", 1, "no object at")]
    [InlineData("level 404\n", 1, "level 404 does not exist")]
    [InlineData("level 0\n", 1, "level 0 does not exist")]
    [InlineData("# a fresh record has only level 1 open\nlevel 2\n", 2, "level 2 is locked")]
    [InlineData("wait Infinity\n", 1, "from 0 to 3600")]
    [InlineData("wait 3600.5\n", 1, "from 0 to 3600")]
    [InlineData("wait NaN\n", 1, "from 0 to 3600")]
    [InlineData("wait -1\n", 1, "from 0 to 3600")]
    [InlineData("click-op Nothing\n", 1, "no reachable button calls Nothing")]
    [InlineData("menu\nclick-op Settings\nclick-op CloseMenu1\n", 3, "2 reachable buttons call CloseMenu1")]
    [InlineData("click-op Settings1\nbutton MapCanvas/BottomBar/MainMenu\n", 2, "is covered by CanvasGlobal/Settings")]
    [InlineData("dump\nmenu\n", 2, "menu must come before any other action")]
    [InlineData("clock soon\n", 1, "not a number of seconds")]
    [InlineData("away -5\n", 1, "not a number of seconds")]
    [InlineData("clock 1e300\n", 1, "more than a hundred years")]
    [InlineData("dump\ndate 2026-13-01\n", 2, "YYYY-MM-DD")]
    [InlineData("pause now\n", 1, "usage")]
    [InlineData("key Banana\n", 1, "unknown key \"Banana\"")]
    [InlineData("key 5\n", 1, "unknown key \"5\"")]
    [InlineData("pad Z\n", 1, "unknown pad button \"Z\"")]
    [InlineData("key\n", 1, "usage: key NAME")]
    public void A_bad_line_stops_the_run_with_code_2_naming_the_line(string script, int line, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.StartsWith($"test.scenario:{line}:", errors);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// Pairs the path of each listed button with its operation. Tuples compare by value, so
    /// Assert.Contains can look for an exact pair and catches a button that is present but wired to
    /// another operation.
    /// </summary>
    private static List<(string path, string op)> Buttons(JsonElement d) =>
        d.GetProperty("buttons").EnumerateArray().Select(b => (b.GetProperty("path").GetString()!, b.GetProperty("op").GetString()!)).ToList();

    [Fact]
    public void Window_lines_click_by_operation_and_the_dump_lists_buttons_labels_and_markers()
    {
        // The four dumps show the title, the settings over it, the map, and the map again after
        // its own settings were closed. The title and the map reach settings through different
        // operations, Settings and Settings1.
        var (code, dumps, errors) = Run("menu\ndump\nclick-op Settings\ndump\nback\nclick-op GoToMap\ndump\nclick-op Settings1\nwait 0.5\nbutton CanvasGlobal/Settings/Image/Done\ndump\n");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        var title = dumps[0];
        Assert.Contains(("CanvasGlobal/MainMenu/Play", "GoToMap"), Buttons(title));
        Assert.Contains(("CanvasGlobal/MainMenu/Sound", "SoundOff"), Buttons(title));
        Assert.Equal("Glint", title.GetProperty("labels").GetProperty("CanvasGlobal/MainMenu/Title").GetString());
        // This value is followed through the script: 0 on the title, 1 while the settings opened
        // from there are up, and 0 again on the map.
        Assert.Equal(0, title.GetProperty("state").GetProperty("gtom1").GetInt32());

        var settings = dumps[1];
        Assert.Equal(1, settings.GetProperty("state").GetProperty("gtom1").GetInt32());
        // The dump lists buttons the player can reach, so those of the covered main menu must
        // vanish while the settings are open.
        Assert.DoesNotContain(Buttons(settings), b => b.path.StartsWith("CanvasGlobal/MainMenu/", StringComparison.Ordinal));
        Assert.StartsWith("Version - ", settings.GetProperty("labels").GetProperty("CanvasGlobal/Settings/Image/versionNum").GetString());

        var map = dumps[2];
        Assert.Equal("Map", map.GetProperty("gameStatus").GetString());
        Assert.Equal(0, map.GetProperty("state").GetProperty("gtom1").GetInt32());
        Assert.Contains(("MapCanvas/BottomBar/Settings", "Settings1"), Buttons(map));

        var back = dumps[3];
        // Done must close the settings completely: no window remains on the map, and the two state
        // values below are 0.
        Assert.Empty(back.GetProperty("windows").EnumerateArray());
        Assert.Equal(0, back.GetProperty("state").GetProperty("gtom3").GetInt32());
        Assert.Equal(0, back.GetProperty("state").GetProperty("rateUsCounter").GetInt32());
    }

    [Fact]
    public void In_a_level_the_pause_button_is_reached_by_its_operation_and_the_pause_menu_covers_it()
    {
        var file = Path.Combine(Path.GetTempPath(), $"glint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, TestGame.Level(string.Join("|", Enumerable.Repeat("10 10 10 10 10", 5)), amount: 10, stars: "10/20/30"));
        try
        {
            // The half second lets the pause window finish opening before the dump, because the
            // button's rectangle is compared exactly below. Play is then clicked by its operation,
            // and the status must be back to Playing without a further wait.
            var (code, dumps, errors) = Run($"level-file {file}\nclick-op Pause\nwait 0.5\ndump\nclick-op Play\ndump\n");
            Assert.Equal("", errors);
            Assert.Equal(0, code);
            var paused = dumps[0];
            Assert.Equal("Pause", paused.GetProperty("gameStatus").GetString());
            Assert.Contains("MenuPause", paused.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
            // The level's own pause button lies under the menu and must not be listed. It comes
            // back in the second dump, after Resume.
            Assert.DoesNotContain(Buttons(paused), b => b.op == "Pause");
            Assert.Contains(Buttons(paused), b => b.path == "CanvasGlobal/MenuPause/Image/Resume" && b.op == "Play");
            // Where it lies on the design canvas, top-left corner and size, once the window has opened.
            var resume = paused.GetProperty("buttons").EnumerateArray().First(b => b.GetProperty("path").GetString() == "CanvasGlobal/MenuPause/Image/Resume");
            // Left 200, top 512, width 320, height 96: the button reaches from 200 to 520 across
            // and from 512 to 608 down.
            Assert.Equal(new[] { 200.0, 512, 320, 96 }, resume.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
            Assert.Equal("Playing", dumps[1].GetProperty("gameStatus").GetString());
            Assert.Contains(Buttons(dumps[1]), b => b.op == "Pause");
            // The HUD's counters go by their own names, the other texts by their paths.
            var labels = dumps[1].GetProperty("labels");
            // No move was made, so the counter still shows the level's full limit of 10 and the
            // score is 0. Labels are compared as the text on screen, not as numbers.
            Assert.Equal("10", labels.GetProperty("Limit").GetString());
            Assert.Equal("0", labels.GetProperty("Score").GetString());
            Assert.Equal("Resume", paused.GetProperty("labels").GetProperty("CanvasGlobal/MenuPause/Image/Resume/Label").GetString());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_script_leaves_a_level_by_answering_the_pause_menus_question()
    {
        var file = LevelFile(TestGame.Level(string.Join("|", Enumerable.Repeat("10 10 10 10 10", 5)), amount: 10, stars: "10/20/30"));
        try
        {
            // BackToMap does not leave at once: it brings up a question, and the first dump must
            // still say Pause. The level is given up when DialogYes is clicked, which ends in
            // GameOver with the failed menu open.
            var (code, dumps, errors) = Run($"level-file {file}\nclick-op Pause\nwait 0.5\nclick-op BackToMap\ndump\nclick-op DialogYes\nwait 0.5\ndump\n");
            Assert.Equal("", errors);
            Assert.Equal(0, code);
            Assert.Equal("Pause", dumps[0].GetProperty("gameStatus").GetString());
            Assert.Contains(Buttons(dumps[0]), b => b.path == "CanvasGlobal/Dialog/Image/No" && b.op == "DialogNo");
            Assert.Equal("GameOver", dumps[1].GetProperty("gameStatus").GetString());
            Assert.Contains("MenuFailed", dumps[1].GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Writes the text to a new temp file and returns its path. The caller owns the file and has to
    /// delete it, as the tests here do in a finally block.
    /// </summary>
    private static string LevelFile(string text)
    {
        var file = Path.Combine(Path.GetTempPath(), $"glint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// The head of a level text, without its cells: a caller must append five rows of five. Its
    /// colour limit of 5 permits the colours 0 to 4, so a 5 in a board block is an error.
    /// </summary>
    private const string FiveByFive = "MODE 0\nSIZE 5/5\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30\n";

    [Fact]
    public void Script_errors_about_the_level_name_the_script_file_and_the_colours()
    {
        var bad = LevelFile("SIZE 3/3\nCOLOR LIMIT 4\nMODE x\n");
        var good = LevelFile(FiveByFive + string.Join("\n", Enumerable.Repeat("10 10 10 10 10", 5)) + "\n");
        try
        {
            var (code, _, errors) = Run($"level-file {bad}\n");
            Assert.Equal(2, code);
            Assert.Contains($"{bad}:3: not a whole number", errors);
            // The level came from a path given in the script, so the message must not point to the
            // Levels folder.
            Assert.DoesNotContain("Levels/", errors);

            (code, _, errors) = Run($"level-file {good}\nboard\n0 1 5\nend\n");
            Assert.Equal(2, code);
            Assert.StartsWith("test.scenario:3:", errors);
            Assert.Contains("colour 5 is not one of this level's 5 colours", errors);
        }
        finally { File.Delete(bad); File.Delete(good); }
    }

    [Fact]
    public void A_stored_value_is_seen_by_the_running_game()
    {
        // No lives left: the pre-play menu's play button opens the life shop instead of the level.
        var (code, dumps, errors) = Run("store Lifes 0\nstore Gems 77\nlevel 1\n");
        Assert.NotEqual(0, code);
        Assert.Contains("did not start", errors);
        // These members are static, so they can be read after the run has returned and hold what
        // it left. They show that the store lines reached the live game, and that being refused
        // the level spent no gems.
        Assert.Equal(0, Glint.Game.Progress.InitScript.lifes);
        Assert.Equal(77, Glint.Game.Progress.InitScript.Gems);
        Assert.Empty(dumps);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_record_makes_the_run_fail()
    {
        // A plain file stands where the runner is told to keep its data, so no folder can be made
        // at that path and saving must fail.
        var blocker = Path.Combine(Path.GetTempPath(), $"glint-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "x");
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var runner = new ScenarioRunner(output, 1, dataDir: blocker);
            int code = runner.Run(new[] { "store Gems 3", "dump" }, "test.scenario", errors);
            // A failed save has its own code, 1, and the error must name the path. The script
            // itself still runs to its end, which the single dump below confirms.
            Assert.Equal(1, code);
            Assert.Contains("progress was not saved", errors.ToString());
            Assert.Contains(blocker, errors.ToString());
            Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_settle_that_gives_up_says_so_and_exits_3()
    {
        var file = LevelFile(FiveByFive + string.Join("\n", Enumerable.Repeat("10 10 10 10 10", 5)) + "\n");
        try
        {
            // The pause menu stops the clock in the middle of the cascade: the board cannot come to rest.
            var (code, _, errors) = Run($"level-file {file}\nboard\n0 1 0 2 3\n2 0 3 4 1\n3 4 2 1 0\n1 2 4 0 3\n4 3 1 3 2\nend\n" +
                "swap 1 1 up\nbutton Canvas/HUD/Pause\nwait 1\nsettle\ndump\n");
            // Counting the lines: the level file is 1, the board block runs from 2 to 8, the swap
            // is 9, the pause button 10, the wait 11 and the settle 12. Giving up has code 3, so
            // it can be told apart from a badly written line.
            Assert.Equal(3, code);
            Assert.StartsWith("test.scenario:12: settle gave up after 60 s", errors);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Time_lines_move_the_clock_send_the_game_away_and_the_dump_shows_the_economy()
    {
        var file = Path.Combine(Path.GetTempPath(), $"glint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, TestGame.Level(string.Join("|", Enumerable.Repeat("10 10 10 10 10", 5)), amount: 10, stars: "10/20/30"));
        try
        {
            var (code, dumps, errors) = Run($"""
                level-file {file}
                dump
                away 300
                button CanvasGlobal/MainMenu/Play
                dump
                pause
                wait 2
                clock 599
                resume
                wait 0.1
                dump
                date 2026-01-02
                wait 0.1
                dump
                """);
            Assert.Equal("", errors);
            Assert.Equal(0, code);
            var playing = dumps[0];
            // These are the starting amounts, five gems and three tickets, with one of the five
            // lives already spent on the level.
            Assert.Equal((4, 5, 3), (playing.GetProperty("lives").GetInt32(), playing.GetProperty("gems").GetInt32(), playing.GetProperty("tickets").GetInt32()));
            Assert.Equal(Enumerable.Repeat(2, 8), playing.GetProperty("boosts").EnumerateArray().Select(b => b.GetInt32()));
            // The level spent a life: the countdown starts at the full fifteen minutes.
            Assert.Equal("15:00", playing.GetProperty("lifeTimer").GetString());

            // Back five minutes later: the map's label counts on from ten minutes, less the seconds the level ran
            // before the game was closed (the label was hidden, not stopped, from the level's start).
            var back = dumps[1];
            Assert.Equal("Map", back.GetProperty("gameStatus").GetString());
            Assert.Equal(4, back.GetProperty("lives").GetInt32());
            // The 300 seconds away take 15:00 down to 10:00, and the few seconds played take it
            // just below. The pattern accepts 09:50 to 09:59.
            Assert.Matches("^09:5[0-9]$", back.GetProperty("lifeTimer").GetString());

            // Minimised for ten more minutes: the life comes on resume.
            var resumed = dumps[2];
            // At most 09:59, or 599 seconds, was left on the countdown, and the clock line alone
            // moves time by 599. The fifth life must therefore have arrived, and a full set
            // replaces the countdown with a text that begins with three spaces.
            Assert.Equal(5, resumed.GetProperty("lives").GetInt32());
            Assert.Equal("   Full", resumed.GetProperty("lifeTimer").GetString());

            // The next day on the map brings the daily ticket.
            Assert.Equal(4, dumps[3].GetProperty("tickets").GetInt32());
        }
        finally { File.Delete(file); }
    }
}
