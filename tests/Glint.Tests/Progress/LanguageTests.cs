/*
 * Runs the game in a harness and reads labels by their scene path, to check which string table a
 * text comes from and what the log says when a table has gaps or damage. Most tests put a table
 * into the resources before the start, let the loading screen lift, then compare labels. The log
 * tests open their LogLines before the harness, so that lines written during the start are caught
 * too. The table tests need no running window: they parse the shipped texts with the game's own
 * reader and compare keys with each other or with the source code.
 */
using System.Text.RegularExpressions;
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Architecture;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.Progress;

/// <summary>The string tables, the language setting, and what happens when a table is missing a text or is damaged.</summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// The button that moves to the next language. Its Label child shows the current language's own
    /// name, which is how the tests tell where the round stands.
    /// </summary>
    private const string LanguageButton = "CanvasGlobal/Settings/Image/LanguageRow/Language";

    [Fact]
    public void Switching_the_language_relabels_the_open_window_and_the_hud_at_once_and_survives_a_restart()
    {
        // Not a using variable, because the restart below replaces it; the finally block disposes
        // whichever harness is current by then.
        var h = new GameHarness(contentLevels: true).Play(1);
        try
        {
            h.LM.ShowWindow("Settings");
            h.RunFor(0.4f);
            Assert.Equal("English", Text(h, LanguageButton + "/Label"));

            Tap(h, LanguageButton);

            // The choice is written to the store at the tap, not at exit. That stored code is what
            // the restart further down must pick up.
            Assert.Equal("de", h.Store.GetString(Strings.StoreKey));
            Assert.Equal("Deutsch", Text(h, LanguageButton + "/Label"));
            Assert.Equal("Einstellungen", Text(h, "CanvasGlobal/Settings/Image/Title"));
            Assert.Equal("Ton", Text(h, "CanvasGlobal/Settings/Image/Sound/Label"));
            // The level's bar, shown under the window, and texts filled with the level's values.
            Assert.Equal("Punkte", Text(h, "Canvas/HUD/TopBar/ScoreCaption"));
            // The caption depends on what limits the level, moves or time, so the expected word
            // follows the loaded level and the test holds for either kind.
            Assert.Equal(h.LM.limitType == LIMIT.MOVES ? "Züge" : "Zeit", Text(h, "Canvas/HUD/TopBar/LimitCaption"));
            Assert.StartsWith("Bestwert: ", Text(h, "Canvas/PrePlay/Image/BestScore"));
            // A hidden window is relabelled as well, so it opens in the new language.
            Assert.Equal("Pause", Text(h, "CanvasGlobal/MenuPause/Image/Title"));
            Assert.Equal("Level verlassen", Text(h, "CanvasGlobal/MenuPause/Image/Quit/Label"));

            h = h.Restart(TimeSpan.FromMinutes(1));
            h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
            Assert.Equal("de", Strings.Language);
            Assert.Equal("Spielen", Text(h, "CanvasGlobal/MainMenu/Play/Label"));
            Assert.Equal("Optionen", Text(h, "MapCanvas/BottomBar/Settings/Label"));

            // The row goes round: after the last language, English again.
            h.LM.ShowWindow("Settings");
            h.RunFor(0.4f);
            Tap(h, LanguageButton);
            Assert.Equal("English", Text(h, LanguageButton + "/Label"));
            Assert.Equal("Settings", Text(h, "CanvasGlobal/Settings/Image/Title"));
            Assert.Equal("Play", Text(h, "CanvasGlobal/MainMenu/Play/Label"));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void The_language_row_goes_round_the_tables_that_can_be_read()
    {
        using var h = new GameHarness(beforeStart: s =>
        {
            s.Resources.Set("Strings/xa", "language.name = Aaa\n");
            s.Resources.Set("Strings/xb", "language.name = Bbb\nbroken line\n");
            s.Resources.Set("Strings/xc", "language.name = Ccc\n");
        });
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
        h.LM.ShowWindow("Settings");
        h.RunFor(0.4f);
        var shown = new List<string>();
        // The label is read before each tap, so the first entry is the language at the start.
        // Three taps lead through Aaa and Ccc back to English, and xb never shows up between them.
        for (int i = 0; i < 4; i++)
        {
            shown.Add(Text(h, LanguageButton + "/Label"));
            Tap(h, LanguageButton);
        }
        Assert.Equal(new[] { "English", "Aaa", "Ccc", "English" }, shown);
    }

    [Fact]
    public void A_text_missing_from_a_language_is_shown_in_English_and_logged_once()
    {
        // Opened before the harness, since the first labelling of the menu, and with it the first
        // report of the gap, happens while the game starts.
        var log = new LogLines();
        // Holds menu.play but not menu.how_to_play, so one label must come from this table and its
        // neighbour from English.
        const string table = "language.name = Testisch\nmenu.play = Los\n";
        using (var h = new GameHarness(beforeStart: Languages.Use("xm", table)))
        {
            h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
            Assert.Equal("Los", Text(h, "CanvasGlobal/MainMenu/Play/Label"));
            Assert.Equal("How to play", Text(h, "CanvasGlobal/MainMenu/Info/Label"));
            // Asked again (a relabel), the gap is not reported again.
            Strings.Use("xm");
            Assert.Equal("How to play", Text(h, "CanvasGlobal/MainMenu/Info/Label"));
        }
        var reports = log.Matching("\"menu.how_to_play\" is missing from strings/xm.txt");
        Assert.Single(reports);
        log.Dispose();
    }

    [Theory]
    [InlineData("language.name = Kaputt\nmenu.play Los\n", "strings/xd.txt line 2", "is not \"key = text\"")]
    [InlineData("language.name = Kaputt\n\nmenu.play = Los {x}\n", "strings/xd.txt line 3", "menu.play: \"{x}\" is not a placeholder")]
    [InlineData("language.name = Kaputt\nmenu.play = Los\nmenu.play = Spiel\n", "strings/xd.txt line 3", "menu.play is given twice")]
    [InlineData("language.name = Kaputt\nmenu.play =\n", "strings/xd.txt line 2", "menu.play: the text is empty")]
    [InlineData("language.name = Kaputt\nmenu play = Los\n", "strings/xd.txt line 2", "\"menu play\" is not a key")]
    [InlineData("menu.play = Los\n", "strings/xd.txt: end of file", "no \"language.name\"")]
    [InlineData(null, "strings/xd.txt", "the language file is missing")]
    public void A_damaged_or_missing_language_file_is_named_with_its_line_and_the_game_plays_on_in_English(string? table, string where, string what)
    {
        var log = new LogLines();
        using (var h = new GameHarness(beforeStart: Languages.Use("xd", table)))
        {
            h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
            // The damaged table is dropped whole: the rows that also hold a good menu.play = Los
            // still show Play.
            Assert.Equal(Strings.English, Strings.Language);
            Assert.Equal("Play", Text(h, "CanvasGlobal/MainMenu/Play/Label"));
            h.LM.ShowWindow("Settings");
            h.RunFor(0.4f);
            Assert.Equal("Settings", Text(h, "CanvasGlobal/Settings/Image/Title"));
        }
        var line = Assert.Single(log.Matching(where + ":"));
        Assert.Contains(what, line);
        Assert.Contains("using English", line);
        log.Dispose();
    }

    [Fact]
    public void A_damaged_English_file_is_named_with_its_line_and_its_lost_texts_come_from_the_built_in_copy()
    {
        var log = new LogLines();
        using (var h = new GameHarness(beforeStart: s => s.Resources.Set("Strings/en", "language.name = English\nmenu.play Spiel\nmenu.settings = Setup\n")))
        {
            h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
            Assert.Equal("Play", Text(h, "CanvasGlobal/MainMenu/Play/Label"));
            Assert.Equal("Setup", Text(h, "CanvasGlobal/MainMenu/Settings/Label"));
        }
        Assert.Contains("is not \"key = text\"", Assert.Single(log.Matching("strings/en.txt line 2:")));
        log.Dispose();
    }

    [Theory]
    [MemberData(nameof(SecondLanguages))]
    public void A_second_language_has_every_English_text_with_the_same_placeholders(string code)
    {
        var english = Parse(Languages.Table(Strings.English));
        var other = Parse(Languages.Table(code));
        // Checked in both directions, so a leftover key fails as well as a missing one. The loop
        // below relies on this check when it looks up every English key in the other table.
        Assert.Empty(english.Keys.Except(other.Keys));
        Assert.Empty(other.Keys.Except(english.Keys));
        foreach (var (key, text) in english)
        {
            // Keys under language. describe the table itself, such as its name, so they are not
            // compared as translations.
            if (key.StartsWith("language.", StringComparison.Ordinal)) continue;
            // Compared as sets: a translation may move a placeholder or repeat it, but may neither
            // drop one nor bring in a new one.
            Assert.True(StringTable.Placeholders(text).SetEquals(StringTable.Placeholders(other[key])),
                $"{code}.txt {key}: \"{other[key]}\" does not hold the placeholders of \"{text}\"");
            Assert.NotEqual("", other[key].Trim());
        }
    }

    /// <summary>
    /// Takes its rows from the list of shipped codes, so a newly shipped table is checked without a
    /// change here. English is left out, as it would only be compared with itself.
    /// </summary>
    public static TheoryData<string> SecondLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var code in Languages.Shipped) if (code != Strings.English) data.Add(code);
        return data;
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_English_table_and_every_English_text_is_used()
    {
        var english = Parse(Languages.Table(Strings.English));
        // The part before the first dot, "settings" for settings.language. A literal in the code
        // counts as a key only when its first part is one of these, which keeps other dotted
        // strings out of the scan.
        var sections = english.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "src/Glint.Game", "src/Glint.Desktop" })
            foreach (var file in SourceTree.CSharpFiles(folder))
                foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
                    if (sections.Contains(m.Groups[1].Value)) used.Add(m.Groups[1].Value + m.Groups[2].Value);
        Assert.Contains("settings.language", used); // the scan finds the keys at all
        var missing = used.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "keys the code asks for that en.txt lacks: " + string.Join(", ", missing));
        // Only whole literals are found, so a key that code puts together from pieces would be
        // listed here as unused.
        var unused = english.Keys.Where(k => !k.StartsWith("language.", StringComparison.Ordinal) && !used.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "texts of en.txt no code asks for: " + string.Join(", ", unused));
    }

    [Fact]
    public void Opening_every_window_and_playing_a_level_asks_for_no_text_English_lacks()
    {
        var log = new LogLines();
        using (var h = Fresh())
        {
            h.Store.SetInt("OpenLevel", 1);
            h.LM.LoadLevel();
            // Copied to a list first, so opening windows cannot disturb the loop over the
            // children.
            foreach (var w in h.LM.CanvasGlobal.Children.ToList())
            {
                if (w.Name is "Loading" or "BlankLoading" or "Dialog") continue;
                h.LM.ShowWindow(w.Name);
                h.RunFor(0.4f);
                h.LM.ShowWindow(w.Name, false);
            }
        }
        using (var h = new GameHarness(contentLevels: true).Play(1)) h.RunFor(1f);
        // This message concerns the built-in English copy, the last place a text is looked for; a
        // gap there has nothing left to fall back on.
        Assert.Empty(log.Matching("is missing from built-in strings/en.txt"));
        log.Dispose();
    }

    // The shipped tables as the game reads them, through a world whose content is the repository's.
    private static IReadOnlyDictionary<string, string> Parse(string text)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        // The text goes in as a resource and comes back through the game's reader, so the tests
        // see the same keys and texts as the game does. A table the reader refuses gives null and
        // fails the test here.
        host.World.Services.Resources.Set("Strings/zz", text);
        var table = StringTable.Read("zz", host.World, quiet: true);
        Assert.NotNull(table);
        return table!.Texts;
    }

    /// <summary>
    /// Group 1 is the section and group 2 the rest with its dot: "menu.how_to_play" gives menu and
    /// .how_to_play. The quotes on both sides make the key fill the whole literal, with just one
    /// dot in it.
    /// </summary>
    [GeneratedRegex(@"""([a-z]+)(\.[a-z0-9_]+)""")]
    private static partial Regex KeyLiteral();

    /// <summary>The log lines written while it is open.</summary>
    private sealed class LogLines : IDisposable
    {
        private readonly List<string> _lines = new();
        public LogLines() => Log.AddSink(Sink);
        private void Sink(LogLevel level, string message) { lock (_lines) _lines.Add(message); }
        /// <summary>
        /// Returns a new list made under the lock, so lines logged later do not change a result
        /// already taken.
        /// </summary>
        public List<string> Matching(string part) { lock (_lines) return _lines.Where(l => l.Contains(part, StringComparison.Ordinal)).ToList(); }
        public void Dispose() => Log.RemoveSink(Sink);
    }
}
