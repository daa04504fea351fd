using System.Globalization;
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Desktop.Tools;
/// <summary>A script line the runner cannot carry out.</summary>
public sealed class ScenarioException(int line, string message, int exitCode = 2) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
    /// <summary>2 for a line the runner cannot carry out, 3 when the game did not settle.</summary>
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// Runs a script of player actions against the real game in a headless host and prints JSON state dumps.
/// Exit code 0 when the script ran, 2 for a bad script line, 1 when the game did not get where the script asked
/// (or progress could not be saved), 3 when "settle" gave up.
/// </summary>
public sealed partial class ScenarioRunner
{
    private const int ScriptLevelSlot = 999;
    private const float MaxWait = 3600f;
    private const float SettleLimit = 60f;

    private readonly TextWriter _out;
    private readonly int _seed;
    private readonly string? _dataDir, _contentRoot, _server;
    private HeadlessHost _host;
    private bool _levelStarted;
    // The script's first action starts the game: on the map, or on the main menu after "menu".
    private bool _begun, _onMenu;

    /// <param name="server">the game's backend service to sign in to and save to (--server), instead of the embedded services</param>
    public ScenarioRunner(TextWriter output, int seed = 1, string? dataDir = null, string? contentRoot = null, string? server = null)
    {
        _out = output;
        _seed = seed;
        _dataDir = dataDir;
        _server = server;
        _contentRoot = contentRoot ?? TextResources.FindContentRoot();
        _host = StartGame(new HostOptions { Seed = seed, DataFolder = dataDir, ContentRoot = _contentRoot, Server = server });
    }

    private static HeadlessHost StartGame(HostOptions options)
    {
        var host = new HeadlessHost(options);
        GlintGame.Start(host.World);
        // Scripts play level 1 like any other: its tutorial panel counts as seen unless the script clears "tutorialon".
        if (!host.World.Services.Store.HasKey("tutorialon")) host.World.Services.Store.SetInt("tutorialon", 1);
        host.RunFrames(2);
        return host;
    }

    /// <summary>The game exits as it does when its window closes and starts again later on the same record.</summary>
    private void Away(double seconds)
    {
        var store = World.Services.Store;
        var back = _host.Clock.Now + TimeSpan.FromSeconds(seconds);
        World.Quit();
        // A server's connection ends with its run (what waited on it stops); the next run opens its own.
        if (_server != null) World.Services.Online.Dispose();
        _host = StartGame(new HostOptions
        {
            Seed = _seed, DataFolder = _dataDir, ContentRoot = _contentRoot, Clock = new ManualClock(back), Server = _server,
            // Without a data folder the record lives in memory: the same store stands for the same folder.
            Store = _dataDir == null ? store : null,
        });
        _levelStarted = false;
        // The game comes back as a fresh start shows it: the main menu, once the loading cover has lifted.
        _begun = true;
        _host.RunUntil(() => !LM.IsShown("Loading"), 10, "the loading screen to finish");
        // A kept session is taken up again on the way in (what was won meanwhile goes up): the next line sees
        // the player signed in, or not, with those requests ended.
        SettleOnline();
    }

    public HeadlessHost Host => _host;
    private World World => _host.World;
    private static LevelManager LM => LevelManager.THIS;

    public static int RunFile(string path, int seed, string? dataDir, TextWriter output, TextWriter errors, string? server = null)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) { errors.WriteLine($"{path}: {ex.Message}"); return 2; }
        var runner = new ScenarioRunner(output, seed, dataDir, server: server);
        try { return runner.Run(lines, path, errors); }
        finally { if (server != null) runner.World.Services.Online.Dispose(); }
    }

    public int Run(IReadOnlyList<string> lines, string name, TextWriter errors)
    {
        try
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i].Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                if (line == "board")
                {
                    int end = i + 1;
                    while (end < lines.Count && lines[end].Trim() != "end") end++;
                    if (end >= lines.Count) throw new ScenarioException(i + 1, "board without a closing \"end\"");
                    Board(lines, i + 1, end);
                    i = end;
                    continue;
                }
                Execute(line, i + 1);
            }
            if (World.Services.Store.WriteProblem is { } problem)
            {
                errors.WriteLine($"{name}: progress was not saved: {problem}");
                return 1;
            }
            return 0;
        }
        catch (ScenarioException ex)
        {
            errors.WriteLine($"{name}:{ex.Line}: {ex.Message[(ex.Message.IndexOf(':') + 2)..]}");
            return ex.ExitCode;
        }
        catch (TimeoutException ex)
        {
            errors.WriteLine($"{name}: {ex.Message}");
            return 1;
        }
        catch (InvalidOperationException ex)
        {
            errors.WriteLine($"{name}: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
        {
            // A fault of the game, not of the script: one line, not a stack trace.
            errors.WriteLine($"{name}: the game failed: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
    }

    private void Execute(string line, int n)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var verb = parts[0];
        if (verb is not ("seed" or "store" or "menu" or "clock" or "date" or "away")) Begin(_onMenu);
        switch (verb)
        {
            case "menu":
                Need(parts, 1, n, "menu");
                if (_begun) throw new ScenarioException(n, "menu must come before any other action");
                _onMenu = true;
                Begin(onMenu: true);
                break;
            case "click-op":
                Need(parts, 2, n, "click-op OP");
                ClickOp(parts[1], n);
                break;
            case "seed":
                Need(parts, 2, n, "seed S");
                World.Services.Random.Reseed(Int(parts[1], n));
                break;
            case "store":
                Need(parts, 3, n, "store KEY VALUE");
                if (_levelStarted) throw new ScenarioException(n, "store must come before \"level\"");
                World.Services.Store.SetInt(parts[1], Int(parts[2], n));
                World.Services.Store.Save();
                // The game keeps lives, gems and tickets in play; they must follow the record.
                InitScript.ReadCounts(World.Services.Store);
                break;
            case "level":
                Need(parts, 2, n, "level N");
                StartLevel(Int(parts[1], n), n, null);
                break;
            case "level-file":
                if (parts.Length < 2) throw new ScenarioException(n, "usage: level-file PATH");
                var path = line["level-file".Length..].Trim();
                string text;
                try { text = File.ReadAllText(path); }
                catch (Exception ex) { throw new ScenarioException(n, $"cannot read {path}: {ex.Message}"); }
                World.Services.Resources.Set(LevelManager.LevelResourcePath(ScriptLevelSlot), text);
                StartLevel(ScriptLevelSlot, n, path);
                break;
            case "swap":
                Need(parts, 4, n, "swap C R left|right|up|down");
                Swap(Int(parts[1], n), Int(parts[2], n), parts[3], n);
                break;
            case "tap":
                Need(parts, 3, n, "tap C R");
                Tap(Int(parts[1], n), Int(parts[2], n), n);
                break;
            case "button":
                Need(parts, 2, n, "button PATH");
                ClickButton(line["button".Length..].Trim(), n);
                break;
            case "back":
                _host.Back();
                _host.RunFrame();
                break;
            case "wait":
                Need(parts, 2, n, "wait S");
                if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0 && s <= MaxWait))
                    throw new ScenarioException(n, $"not a number of seconds from 0 to {MaxWait}: {parts[1]}");
                _host.RunFor(s);
                break;
            case "map-tap":
                Need(parts, 2, n, "map-tap N");
                TapMarker(Int(parts[1], n), n);
                break;
            case "map-drag":
                Need(parts, 2, n, "map-drag DY");
                DragMap(Int(parts[1], n), n);
                break;
            case "settle":
                if (!Settle()) throw new ScenarioException(n, $"settle gave up after {SettleLimit} s: the board is still moving", 3);
                break;
            case "network":
                if (parts.Length != 2 || parts[1] is not ("on" or "off")) throw new ScenarioException(n, "usage: network on|off");
                World.Services.NetworkReachable = parts[1] == "on";
                break;
            case "pause":
                Need(parts, 1, n, "pause");
                World.SendApplicationPause(true);
                _host.RunFrame();
                break;
            case "resume":
                Need(parts, 1, n, "resume");
                World.SendApplicationPause(false);
                _host.RunFrame();
                break;
            case "blur":
                Need(parts, 1, n, "blur");
                World.SendApplicationFocus(false);
                _host.RunFrame();
                break;
            case "focus":
                Need(parts, 1, n, "focus");
                World.SendApplicationFocus(true);
                _host.RunFrame();
                break;
            case "away":
                Need(parts, 2, n, "away S");
                Away(Seconds(parts[1], n, allowNegative: false));
                break;
            case "clock":
                Need(parts, 2, n, "clock S");
                _host.Clock.Advance(TimeSpan.FromSeconds(Seconds(parts[1], n, allowNegative: true)));
                break;
            case "date":
                Need(parts, 2, n, "date YYYY-MM-DD");
                if (!DateTime.TryParseExact(parts[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    throw new ScenarioException(n, $"not a date of the form YYYY-MM-DD: {parts[1]}");
                _host.Clock.Now = day.Date + _host.Clock.Now.TimeOfDay;
                break;
            case "signin":
                SignIn(line["signin".Length..].Trim(), n);
                break;
            case "signout":
                Need(parts, 1, n, "signout");
                SignOut(n);
                break;
            case "key":
                Need(parts, 2, n, "key NAME");
                PressKey(parts[1], n);
                break;
            case "pad":
                Need(parts, 2, n, "pad NAME");
                PressPad(parts[1], n);
                break;
            case "dump":
                _out.WriteLine(StateDump.Json(World, _studio));
                _out.Flush();
                break;
            default:
                if (!StudioLine(verb, parts, line, n)) throw new ScenarioException(n, $"unknown directive \"{verb}\"");
                break;
        }
        TakeStudioDoor();
    }

    private const string Panel = "CanvasGlobal/SignInPanel";

    // Through the game's own panel: the name (and with a server the password) is typed and its sign-in button
    // pressed. On a server an account that does not exist yet is made, as a player would with "Make a new account".
    private void SignIn(string args, int n)
    {
        var words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool server = World.Services.Online.Settings.UsesServer;
        if (words.Length == 0 || words.Length > 2) throw new ScenarioException(n, server ? "usage: signin NAME PASSWORD" : "usage: signin NAME");
        string name = words[0];
        string? password = words.Length > 1 ? words[1] : null;
        if (server && password == null) throw new ScenarioException(n, "an account on the server needs a password: signin NAME PASSWORD");
        if (!server && password != null) throw new ScenarioException(n, "a profile of this computer has no password (a password is for --server)");
        var social = SocialController.Instance ?? throw new ScenarioException(n, "the game has no sign-in");
        if (World.Services.Online.Social.IsLoggedIn) throw new ScenarioException(n, "already signed in");
        int boxes = World.Services.Dialogs.History.Count;
        social.lastResponse = "";
        social.LoginToFacebook();
        _host.RunFrame();
        if (!LM.IsShown("SignInPanel") && World.Find(Panel)?.ActiveSelf != true) throw new ScenarioException(n, "the sign-in panel did not open");
        Fill(name, password, n);
        Press(Panel + "/Image/SignIn", n);
        if (server)
        {
            // A refused sign-in opens the panel again with the service's reason: then the account is made.
            bool Refused() => World.Find(Panel)!.ActiveSelf;
            _host.RunUntil(() => Refused() || Ended(social, boxes), MaxWait, "sign-in answered");
            if (Refused())
            {
                Press(Panel + "/Image/Form/NewAccount", n);
                Fill(null, password, n);
                social.lastResponse = "";
                Press(Panel + "/Image/SignIn", n);
                _host.RunUntil(() => Refused() || Ended(social, boxes), MaxWait, "account made");
                if (Refused())
                {
                    string why = World.Find(Panel + "/Image/Hint")?.GetComponent<UiText>()?.Text ?? "";
                    Press(Panel + "/Image/Cancel", n);
                    throw new ScenarioException(n, $"signing in as {name} failed: {why}");
                }
            }
        }
        _host.RunUntil(() => Ended(social, boxes), MaxWait, "sign-in ended");
        if (World.Services.Store.GetInt("OnfirstLogin") != 1) throw new ScenarioException(n, $"signing in as {name} failed");
        SettleOnline();
    }

    // Ended: the social answer has come and the overlay is gone, merged or signed out again.
    private bool Ended(SocialController social, int boxes) =>
        social.lastResponse.Length > 0 && !social.loadingImage!.ActiveSelf && !World.Find(Panel)!.ActiveSelf
        && (World.Services.Store.GetInt("OnfirstLogin") == 1 || World.Services.Dialogs.History.Count > boxes || !World.Services.Online.Social.IsLoggedIn);

    private void Fill(string? name, string? password, int n)
    {
        if (name != null)
        {
            Press(Panel + "/Image/Form/NameBox", n);
            _host.Type(name);
            _host.RunFrame();
        }
        if (password != null)
        {
            Press(Panel + "/Image/Form/PasswordBox", n);
            _host.Type(password);
            _host.RunFrame();
        }
    }

    private void Press(string path, int n)
    {
        if (!_host.ClickButton(path)) throw new ScenarioException(n, $"the sign-in panel's button {path} could not be pressed");
    }

    // What a sign-in sets going (friends, their levels, pictures) runs on workers in real time while headless frames
    // fly by: wait until no request has been running for a few frames, so the next line sees the settled result.
    private void SettleOnline()
    {
        int quiet = 0;
        _host.RunUntil(() =>
        {
            if (Glint.Platform.Online.OnlineWork.Running == 0) return ++quiet >= 10;
            quiet = 0;
            Thread.Sleep(1); // the workers need real time, which headless frames hardly take
            return false;
        }, MaxWait, "the online requests to end");
    }

    private void SignOut(int n)
    {
        var social = SocialController.Instance ?? throw new ScenarioException(n, "the game has no sign-in");
        if (!World.Services.Online.Social.IsLoggedIn) throw new ScenarioException(n, "not signed in");
        social.FBLogout();
        _host.RunUntil(() => !World.Services.Online.Social.IsLoggedIn && !social.loadingImage!.ActiveSelf, MaxWait, "sign-out");
    }

    /// <summary>
    /// A fresh start shows the loading cover, then the main menu. Scripts begin on the map with no window open,
    /// unless their first action is "menu".
    /// </summary>
    private void Begin(bool onMenu)
    {
        if (_begun) return;
        _begun = true;
        _host.RunUntil(() => !LM.IsShown("Loading"), 10, "the loading screen to finish");
        if (!onMenu) GlintGameShortcuts.ShowMapWithoutWindows();
        _host.RunFrames(2);
    }

    private void ClickOp(string op, int n)
    {
        var matches = StateDump.ReachableButtons(World).Where(b => b.Operation == op).ToList();
        if (matches.Count == 0) throw new ScenarioException(n, $"no reachable button calls {op}");
        if (matches.Count > 1)
            throw new ScenarioException(n, $"{matches.Count} reachable buttons call {op}: {string.Join(", ", matches.Select(b => b.GameObject.Path))}");
        Tap(matches[0], n);
    }

    // A press and a release on the button's centre, as the mouse does: the click sound, the press and the operation.
    private void Tap(UiButton button, int n)
    {
        var path = button.GameObject.Path;
        if (!World.Ui.Reachable(button))
        {
            var cover = World.Ui.HitTest(World.Ui.ScreenOf(button));
            string why = !button.Interactable ? "is disabled" : cover == null ? "cannot be reached" : $"is covered by {cover.GameObject.Path}";
            throw new ScenarioException(n, $"button {path} {why}");
        }
        if (!_host.TapButton(path)) throw new ScenarioException(n, $"button {path} did not respond");
    }

    /// <summary>Presses and releases a key as the keyboard would: down for a frame, then up ("Shift+Tab" holds Shift meanwhile).</summary>
    private void PressKey(string name, int n)
    {
        bool shift = name.StartsWith("Shift+", StringComparison.Ordinal);
        var key = KeyNamed(shift ? name[6..] : name) ?? throw new ScenarioException(n, $"unknown key \"{name}\" (Left, Right, Up, Down, W, A, S, D, Enter, Space, Escape, Tab, Shift+Tab, 1 to 4, PageUp, PageDown)");
        if (shift) _host.KeyDown(Key.Shift);
        _host.KeyDown(key);
        _host.RunFrame();
        _host.KeyUp(key);
        // The window reports Escape's release as the back key.
        if (key == Key.Escape) _host.Back();
        _host.RunFrame();
        if (shift) _host.KeyUp(Key.Shift);
    }

    private static Key? KeyNamed(string name) => name switch
    {
        "1" => Key.Digit1,
        "2" => Key.Digit2,
        "3" => Key.Digit3,
        "4" => Key.Digit4,
        "None" or "Shift" => null,
        _ => Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && !name.All(char.IsAsciiDigit) ? k : null,
    };

    private void PressPad(string name, int n)
    {
        var button = name switch
        {
            "LB" => PadButton.LeftShoulder,
            "RB" => PadButton.RightShoulder,
            "None" => (PadButton?)null,
            _ => Enum.TryParse<PadButton>(name, ignoreCase: false, out var b) && Enum.IsDefined(b) && !name.All(char.IsAsciiDigit) ? b : null,
        } ?? throw new ScenarioException(n, $"unknown pad button \"{name}\" (A, B, X, Y, Up, Down, Left, Right, LB, RB, Start, Select)");
        _host.TapPad(button);
    }

    private static double Seconds(string s, int n, bool allowNegative)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || double.IsInfinity(v) || (!allowNegative && v < 0))
            throw new ScenarioException(n, $"not a number of seconds: {s}");
        // Far beyond any test of lives or days, and the clock stays within its range.
        if (Math.Abs(v) > 100L * 365 * 24 * 3600) throw new ScenarioException(n, $"more than a hundred years: {s}");
        return v;
    }

    private static void Need(string[] parts, int count, int n, string usage)
    {
        if (parts.Length != count) throw new ScenarioException(n, "usage: " + usage);
    }

    private static int Int(string s, int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioException(n, $"not a whole number: {s}");

    /// <summary>The way a player starts a level: the map, a tap on the level, the pre-play menu's play button.</summary>
    private void StartLevel(int level, int n, string? file)
    {
        _levelStarted = true;
        var resource = LevelManager.LevelResourcePath(level);
        if (file == null && World.Services.Resources.Load(resource) == null)
            throw new ScenarioException(n, $"level {level} does not exist");
        GlintGameShortcuts.ShowMapWithoutWindows();
        _host.RunFrames(2);
        // A level with a marker is tapped on the map as the mouse would; a level given by file is chosen on the map directly.
        var marker = file == null ? LevelsMap._instance?.GetLevel(level) : null;
        if (marker != null && marker.IsLocked)
            throw new ScenarioException(n, $"level {level} is locked in the player record");
        if (marker != null) TapMarker(level, n);
        else World.Find("LevelsMap")!.GetComponent<MapView>()!.SelectLevel(level);
        _host.RunFrames(2);
        if (!LM.levelLoaded)
        {
            var error = LM.levelLoadError ?? "";
            // The level was handed over under a slot name; the writer of the script knows it by its path.
            if (file != null)
            {
                var shown = World.Services.Resources.FileFor(resource) ?? resource;
                if (error.StartsWith(shown, StringComparison.Ordinal)) error = file + error[shown.Length..];
                throw new ScenarioException(n, $"level file could not be loaded: {error}");
            }
            throw new ScenarioException(n, $"level {level} could not be loaded: {error}");
        }
        if (!_host.ClickButton("CanvasGlobal/MenuPlay/Image/Play"))
            throw new ScenarioException(n, "the pre-play menu's play button did not respond");
        _host.RunUntil(() => LM.gameStatus is GameState.Playing or GameState.Map, 30, $"level {level} to start");
        if (LM.gameStatus != GameState.Playing) throw new ScenarioException(n, $"level {level} did not start: {LM.levelLoadError ?? "no lives?"}");
        _host.RunFrame();
    }

    private static LevelsMap ShownMap(int n)
    {
        var map = LevelsMap._instance;
        if (map == null || !map.GameObject.ActiveInHierarchy) throw new ScenarioException(n, "the map is not shown");
        return map;
    }

    /// <summary>Scrolls the map to a level's marker if it is out of sight, then clicks it as the mouse would.</summary>
    private void TapMarker(int level, int n)
    {
        var map = ShownMap(n);
        var marker = map.GetLevel(level) ?? throw new ScenarioException(n, $"the map has no level {level}");
        var cam = map.MapCamera!;
        var p = marker.GameObject.Position;
        var screen = cam.Camera.WorldToScreen(p);
        // Clear of the bars at the top and bottom, or the click would land on them.
        if (screen.Y < 160 || screen.Y > World.ScreenHeight - 160 || screen.X < 0 || screen.X > World.ScreenWidth)
        {
            cam.SetPosition(new Vector2(p.X, p.Y));
            _host.RunFrame();
            screen = cam.Camera.WorldToScreen(marker.GameObject.Position);
        }
        _host.PointerTo(screen);
        _host.RunFrame();
        _host.Press(screen);
        _host.RunFrame();
        _host.Release();
        _host.RunFrame();
    }

    /// <summary>Drags the map by dy screen pixels (down is positive), in mouse-sized steps, and lets go.</summary>
    private void DragMap(int dy, int n)
    {
        ShownMap(n);
        var at = new Vector2(World.ScreenWidth / 2, World.ScreenHeight / 2);
        _host.Press(at);
        _host.RunFrame();
        int steps = Math.Max(1, Math.Abs(dy) / 20);
        for (int i = 1; i <= steps; i++)
        {
            _host.PointerTo(at + new Vector2(0, dy * i / (float)steps));
            _host.RunFrame();
        }
        _host.Release();
        _host.RunFrame();
    }

    private Square Cell(int col, int row, int n)
    {
        if (LM.gameStatus is GameState.MainMenu or GameState.Map) throw new ScenarioException(n, "no level is being played");
        var sq = LM.GetSquare(col, row, false) ?? throw new ScenarioException(n, $"no cell at column {col}, row {row}");
        return sq;
    }

    private void Swap(int col, int row, string dir, int n)
    {
        var from = Cell(col, row, n).GameObject.Position;
        var d = dir switch
        {
            "left" => new Vector3(-1, 0, 0),
            "right" => new Vector3(1, 0, 0),
            "up" => new Vector3(0, 1, 0),
            "down" => new Vector3(0, -1, 0),
            _ => throw new ScenarioException(n, $"direction must be left, right, up or down, not {dir}"),
        };
        _host.PressWorld(from);
        _host.RunFrame();
        _host.PointerToWorld(from + d * LM.squareWidth);
        _host.RunFrames(2);
        _host.Release();
        _host.RunFrame();
    }

    private void Tap(int col, int row, int n)
    {
        var at = Cell(col, row, n).GameObject.Position;
        _host.PressWorld(at);
        _host.RunFrame();
        _host.Release();
        _host.RunFrame();
    }

    private void ClickButton(string path, int n)
    {
        var go = World.Find(path) ?? throw new ScenarioException(n, $"no object at {path}");
        var button = go.GetComponent<UiButton>() ?? throw new ScenarioException(n, $"{path} is not a button");
        if (!go.ActiveInHierarchy) throw new ScenarioException(n, $"button {path} is not shown");
        Tap(button, n);
    }

    private bool Settle()
    {
        for (float t = 0; t < SettleLimit; t += HeadlessHost.FrameDelta)
        {
            if (!LM.DragBlocked && LM.IsAllItemsFallDown()) return true;
            _host.RunFrame();
        }
        return !LM.DragBlocked && LM.IsAllItemsFallDown();
    }

    private void Board(IReadOnlyList<string> lines, int first, int end)
    {
        if (LM.gameStatus != GameState.Playing) throw new ScenarioException(first, "board needs a level in play (state Playing)");
        for (int r = 0; first + r < end; r++)
        {
            int n = first + r + 1;
            var tokens = lines[first + r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (r >= LM.maxRows) throw new ScenarioException(n, $"the board has only {LM.maxRows} rows");
            if (tokens.Length > LM.maxCols) throw new ScenarioException(n, $"the board has only {LM.maxCols} columns");
            for (int c = 0; c < tokens.Length; c++)
            {
                var tok = tokens[c];
                if (tok == ".") continue;
                var (color, kind) = ParseCell(tok, n);
                if (kind is not (ItemsTypes.INGREDIENT or ItemsTypes.BOMB) && color >= LM.colorLimit)
                    throw new ScenarioException(n, $"colour {color} is not one of this level's {LM.colorLimit} colours (0 to {LM.colorLimit - 1})");
                var sq = LM.GetSquare(c, r, false)!;
                if (sq.item == null || !sq.item.IsAlive())
                {
                    if (!sq.CanGoInto()) throw new ScenarioException(n, $"cell {c},{r} cannot hold a piece");
                    sq.GenItem(false);
                    _host.RunFrame();
                }
                sq.item!.SetKindImmediately(color, kind);
            }
        }
        _host.RunFrame();
    }

    private static (int color, ItemsTypes kind) ParseCell(string tok, int n)
    {
        if (tok is "I1" or "I2") return (1000 + (tok[1] - '0'), ItemsTypes.INGREDIENT);
        if (tok.Length is < 1 or > 2 || !char.IsAsciiDigit(tok[0])) throw new ScenarioException(n, $"bad cell \"{tok}\"");
        int color = tok[0] - '0';
        if (tok.Length == 1) return (color, ItemsTypes.NONE);
        return tok[1] switch
        {
            'V' => (color, ItemsTypes.VERTICAL_STRIPPED),
            'H' => (color, ItemsTypes.HORIZONTAL_STRIPPED),
            'P' => (color, ItemsTypes.PACKAGE),
            'B' => (555, ItemsTypes.BOMB),
            _ => throw new ScenarioException(n, $"bad cell \"{tok}\""),
        };
    }
}
