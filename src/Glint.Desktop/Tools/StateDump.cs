/*
 * Turns the running game into a single JSON object: level and board, cursor and focus, lives and
 * currencies, map, online state, stored integers, reachable buttons and shown texts. Json opens
 * the root object and hands the same Utf8JsonWriter to the helpers, which add properties to
 * whatever object is open, so they have to run before the root is closed. ReachableButtons and
 * Labels walk the scene tree and return plain collections without touching the writer. Part of the
 * data comes from static members such as LevelManager.THIS and InitScript, not from the world
 * argument, so both have to describe the same game.
 */
using System.Text.Json;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Desktop.Tools;

/// <summary>The state dump of the scenario runner: one JSON object on one line.</summary>
public static class StateDump
{
    /// <summary>
    /// Needs LevelManager.THIS and its CanvasGlobal to exist, as both are used without a null test.
    /// The "studio" key is written only when a session is passed; without one it is absent rather
    /// than null.
    /// </summary>
    public static string Json(World world, Studio.StudioSession? studio = null)
    {
        var lm = LevelManager.THIS;
        using var ms = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest into the stream. That
        // is why the bytes are read only after this block ends. With default options it adds no
        // indentation, which keeps the dump on one line.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(world.Time.FrameTime, 3));
            w.WriteString("gameStatus", lm.gameStatus.ToString());
            w.WriteNumber("level", lm.currentLevel);
            w.WriteNumber("score", LevelManager.Score);
            w.WriteNumber("stars", lm.stars);
            w.WriteNumber("limit", lm.Limit);
            w.WriteString("limitType", lm.limitType.ToString());
            w.WriteString("target", lm.target.ToString());
            w.WriteNumber("moveID", lm.moveID);
            w.WriteNumber("targetBlocks", lm.TargetBlocks);
            w.WriteStartArray("ingrCountTarget");
            foreach (var v in lm.ingrCountTarget) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteStartArray("collectItems");
            foreach (var v in lm.collectItems) w.WriteStringValue(v.ToString());
            w.WriteEndArray();
            w.WriteStartArray("ingrTarget");
            foreach (var v in lm.ingrTarget) w.WriteStringValue(v.ToString());
            w.WriteEndArray();
            w.WriteBoolean("dragBlocked", lm.DragBlocked);
            w.WriteNumber("cols", lm.maxCols);
            w.WriteNumber("rows", lm.maxRows);
            w.WriteStartArray("cells");
            // The outer array holds rows and the inner ones columns, while GetSquare takes the
            // column first: cells[2][5] in the JSON is GetSquare(5, 2).
            for (int r = 0; r < lm.maxRows; r++)
            {
                w.WriteStartArray();
                for (int c = 0; c < lm.maxCols; c++)
                {
                    var sq = lm.GetSquare(c, r, false);
                    w.WriteStartObject();
                    // A missing square still gets an object, with type NONE and 0 layers, so an
                    // index in the row always equals the column.
                    w.WriteString("type", (sq?.type ?? SquareTypes.NONE).ToString());
                    w.WriteNumber("layers", sq?.block.Count ?? 0);
                    var it = sq?.item;
                    // An item that is no longer alive is written like no item at all. Both keys
                    // are present either way, so a reader can tell an empty cell by its null
                    // color.
                    if (it != null && it.IsAlive())
                    {
                        w.WriteNumber("color", it.COLOR);
                        w.WriteString("kind", it.currentType.ToString());
                    }
                    else
                    {
                        w.WriteNull("color");
                        w.WriteNull("kind");
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            WriteCursor(w, world, lm);
            var focused = world.Ui.Focused;
            if (focused == null) w.WriteNull("focus"); else w.WriteString("focus", focused.GameObject.Path);
            w.WriteStartArray("windows");
            // Looks only at direct children and at their own active flag; nested panels are not
            // listed.
            foreach (var child in lm.CanvasGlobal.Children)
                if (child.ActiveSelf) w.WriteStringValue(child.Name);
            w.WriteEndArray();
            // The instance is needed for the timer text alone. Without it lifeTimer is an empty
            // string, while lives, gems and tickets are static and are still written.
            var record = InitScript.Instance;
            w.WriteString("lifeTimer", record == null ? "" : LifeLabelText(world, record));
            w.WriteNumber("lives", InitScript.lifes);
            w.WriteNumber("gems", InitScript.Gems);
            w.WriteNumber("tickets", InitScript.Tickets);
            w.WriteStartArray("boosts");
            // The index in the array is the numeric value of the BoostType, and the count is
            // stored under that value's name. Reordering the enum therefore shifts this array, and
            // renaming a member changes the key that is read.
            for (int b = 0; b < (int)BoostType.None; b++) w.WriteNumberValue(world.Services.Store.GetInt(((BoostType)b).ToString()));
            w.WriteEndArray();
            // This call and the next may write nothing: "map" is left out when no map is active,
            // "online" when there is no SocialController.
            MapJson(w);
            OnlineJson(w, world);
            // A missing canvas, a missing component and no advert playing all end in null here,
            // and the dump does not tell them apart.
            var advert = world.Find("CanvasAdverts")?.GetComponent<Glint.Game.Scenes.HouseAdverts>()?.Playing;
            if (advert == null) w.WriteNull("advert");
            else w.WriteString("advert", advert.Kind == Glint.Platform.Online.HouseAdvertKind.Rewarded ? "rewarded" : "interstitial");
            w.WriteBoolean("rewardedLoaded", world.Services.Adverts.RewardedLoaded);
            w.WriteBoolean("network", world.Services.NetworkReachable);
            // What the display settings do now (the record holds what was chosen).
            w.WriteStartObject("display");
            w.WriteBoolean("reducedMotion", world.ReducedMotion);
            w.WriteBoolean("highContrast", Glint.Game.Art.ArtLook.Current.HighContrast);
            w.WriteNumber("colorBlind", Glint.Game.Art.ArtLook.Current.ColourPreset);
            w.WriteBoolean("fullScreen", world.Services.Display.FullScreen);
            w.WriteEndObject();
            w.WriteStartObject("record");
            var store = world.Services.Store;
            // Ordinal sorting fixes the order of the keys whatever order the store returns them
            // in, so two dumps can be compared as text.
            foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                // Keys that do not hold an integer are skipped without a trace. A stored 7 gives 7
                // for both probes and is written; a text key gives 1 and then 2 and is left out.
                if (store.HasKey(key) && IsIntKey(store, key)) w.WriteNumber(key, store.GetInt(key));
            }
            w.WriteEndObject();
            w.WriteStartArray("buttons");
            foreach (var b in ReachableButtons(world))
            {
                w.WriteStartObject();
                w.WriteString("path", b.GameObject.Path);
                w.WriteString("op", b.Operation);
                var r = b.DesignRect;
                // The order is x, y, width, height, each rounded to one decimal.
                w.WriteStartArray("rect");
                w.WriteNumberValue(Math.Round(r.X, 1));
                w.WriteNumberValue(Math.Round(r.Y, 1));
                w.WriteNumberValue(Math.Round(r.W, 1));
                w.WriteNumberValue(Math.Round(r.H, 1));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("labels");
            foreach (var (key, text) in Labels(world)) w.WriteString(key, text);
            w.WriteEndObject();
            w.WriteStartObject("state");
            w.WriteNumber("gtom", InitScript.gtom);
            w.WriteNumber("gtom1", InitScript.gtom1);
            w.WriteNumber("gtom2", InitScript.gtom2);
            w.WriteNumber("gtom3", InitScript.gtom3);
            w.WriteNumber("rateUsCounter", InitScript.rateUsCounter);
            w.WriteEndObject();
            if (studio != null) Studio.StudioDump.Write(w, studio);
            w.WriteEndObject();
        }
        // Reads the stream after the writer is disposed; earlier the text could lack its end.
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Every button a click would reach now: shown, enabled and not covered, in scene order.</summary>
    public static List<UiButton> ReachableButtons(World world)
    {
        var found = new List<UiButton>();
        // Only roots that carry a Canvas are searched, so a button under any other root is not
        // reported.
        foreach (var root in world.Roots)
            if (root.GetComponent<Canvas>() != null && root.ActiveInHierarchy) CollectButtons(root, world, found);
        return found;
    }

    /// <summary>
    /// Adds a node before its children and takes the children in order, which gives the scene order
    /// of the result.
    /// </summary>
    private static void CollectButtons(GameObject node, World world, List<UiButton> found)
    {
        // An inactive node ends the walk for its whole subtree. Testing ActiveSelf is enough
        // because the caller has checked the root with ActiveInHierarchy and every node on the way
        // down has passed this test.
        if (!node.ActiveSelf) return;
        var b = node.GetComponent<UiButton>();
        if (b != null && world.Ui.Reachable(b)) found.Add(b);
        // Children are visited even when this node's own button cannot be reached.
        foreach (var child in node.Children) CollectButtons(child, world, found);
    }

    /// <summary>The shown texts of the windows and the level screen: a HUD counter by its name, any other text by its path.</summary>
    public static SortedDictionary<string, string> Labels(World world)
    {
        var labels = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // CanvasGlobal comes first, so its text wins when both canvases yield the same key.
        foreach (var name in new[] { "CanvasGlobal", "Canvas" })
        {
            var root = world.Find(name);
            if (root != null && root.ActiveInHierarchy) CollectLabels(root, labels);
        }
        return labels;
    }

    private static void CollectLabels(GameObject node, SortedDictionary<string, string> labels)
    {
        // Hides the texts below an inactive node as well, not just its own.
        if (!node.ActiveSelf) return;
        var text = node.GetComponent<UiText>();
        if (text != null && text.Visible)
        {
            // The HUD's counters write themselves from their object's name; that name is how they are known.
            bool counter = node.Components.Any(c => c.GetType().Name == "Counter_");
            // TryAdd keeps the first text found for a key and drops later ones, so duplicate names
            // or paths do not throw.
            labels.TryAdd(counter ? node.Name : node.Path, text.Text);
        }
        foreach (var child in node.Children) CollectLabels(child, labels);
    }

    /// <summary>On the map: the level the player's marker stands on, the highest open level, the camera and every marker.</summary>
    private static void MapJson(Utf8JsonWriter w)
    {
        var map = LevelsMap._instance;
        // Returns before anything is written, which leaves the enclosing object valid and without
        // a "map" key.
        if (map == null || !map.GameObject.ActiveInHierarchy) return;
        w.WriteStartObject("map");
        // 0 means the marker stands on no level.
        w.WriteNumber("marker", map.CharacterLevel?.Number ?? 0);
        w.WriteNumber("maxNumb", LevelsMap.maxNumb);
        w.WriteNumber("cameraY", Math.Round(map.MapCamera?.GameObject.Position.Y ?? 0, 3));
        w.WriteStartArray("levels");
        foreach (var m in map.GetMapLevels())
        {
            w.WriteStartObject();
            w.WriteNumber("n", m.Number);
            w.WriteBoolean("locked", m.IsLocked);
            w.WriteNumber("stars", m.StarsCount);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // Who is signed in, the friends on the map and the leaderboard entries, as the player would see them.
    private static void OnlineJson(Utf8JsonWriter w, World world)
    {
        var social = SocialController.Instance;
        if (social == null) return;
        var online = world.Services.Online;
        w.WriteStartObject("online");
        w.WriteBoolean("signedIn", online.Social.IsLoggedIn);
        // A null string is written as JSON null, so the key stays when there is no current user.
        // The same holds for userId and recordOwner below.
        w.WriteString("user", online.Backend.CurrentUser?.GetString("displayname"));
        w.WriteBoolean("merged", world.Services.Store.GetInt("OnfirstLogin") == 1);
        w.WriteNumber("friends", social.Friends.Count);
        // Which player exactly, whose record this device holds, and whether the next run starts signed in.
        w.WriteString("userId", online.Social.CurrentAccessToken?.UserId);
        string owner = world.Services.Store.GetString("FBUserID");
        w.WriteString("recordOwner", owner.Length > 0 ? owner : null);
        w.WriteBoolean("sessionKept", online.Social.SessionKept);
        w.WriteStartArray("friendsOnMap");
        string own = online.Social.CurrentAccessToken?.UserId ?? "";
        // Leaves out the player's own avatar and any whose position is not above 0.
        foreach (var a in social.mapAvatars)
            if (a.fbid != own && a.positions > 0) w.WriteNumberValue(a.positions);
        w.WriteEndArray();
        w.WriteStartArray("leaderboard");
        // The array is opened before this test, so a closed leaderboard gives an empty list, not a
        // missing key. Hidden entries of an open one are listed with "shown" false.
        if (LeadboardManager.Instance is { } lb && lb.GameObject.ActiveInHierarchy)
        {
            foreach (var e in lb.playerIconsList)
            {
                w.WriteStartObject();
                w.WriteNumber("place", e.playerData.position);
                w.WriteString("name", e.playerData.playername);
                w.WriteNumber("score", e.playerData.score);
                w.WriteBoolean("shown", e.GameObject.ActiveSelf);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // The text of a shown life label, or what one would show now; "Full" in English whatever the player's language.
    private static string LifeLabelText(World world, InitScript record)
    {
        var map = world.Find("MapCanvas/TopBar/LifeTimer");
        var label = map != null && map.ActiveInHierarchy ? map.GetComponent<UiText>() : null;
        // The label's text is used only when it is an actual countdown. A missing, hidden or empty
        // label, or one showing the translated "full" text, falls back to TimerText, which keeps
        // the player's language out of the dump.
        if (label == null || label.Text.Length == 0 || label.Text == Strings.Get("lives.full")) return LIFESAddCounter.TimerText(record);
        return label.Text;
    }

    // Ints read back as themselves; a float or string key reads as the default under both probes.
    private static bool IsIntKey(KeyValueStore store, string key) => store.GetInt(key, 1) == store.GetInt(key, 2);

    // In a level the board cursor; on the map the level the keys stand on (0 before a key); else null.
    private static void WriteCursor(Utf8JsonWriter w, World world, LevelManager lm)
    {
        // Every path writes exactly one "cursor" value, but its shape varies: col, row and picked
        // on the board, level on the map. The status is tested too, so a board cursor found during
        // the map or main menu is ignored.
        var cursor = world.Find("Level/BoardCursor")?.GetComponent<BoardCursor>();
        if (lm.gameStatus is not (GameState.MainMenu or GameState.Map) && cursor != null)
        {
            w.WriteStartObject("cursor");
            w.WriteNumber("col", cursor.Col);
            w.WriteNumber("row", cursor.Row);
            w.WriteBoolean("picked", cursor.Picked);
            w.WriteEndObject();
            return;
        }
        var keys = world.Find("LevelsMap")?.GetComponent<MapKeys>();
        if (lm.gameStatus == GameState.Map && keys != null)
        {
            w.WriteStartObject("cursor");
            w.WriteNumber("level", keys.Level);
            w.WriteEndObject();
            return;
        }
        // Reached in the main menu, and whenever the component that fits the status is not found.
        w.WriteNull("cursor");
    }
}
