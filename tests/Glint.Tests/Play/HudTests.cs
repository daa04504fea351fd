/*
 * Checks what the level screen shows by changing the level manager, InitScript or the store and
 * then letting frames run, since the labels read their values as frames pass. Counter_ picks its
 * text by the name of its object, so a loose label is enough to test a wording, while other tests
 * read the real paths on the canvas. Warnings are counted from the audio history. The goal panel
 * and the background are set up on entering PrepareGame, so those tests choose a level, set that
 * state and step a frame before looking.
 */
using System.Globalization;
using Glint.Game.Art;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

/// <summary>The level screen's labels, warnings, star bar, goal panel and background, driven through real frames.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Fails with the path in the message, so a renamed object is easier to find than through a
    /// null reference.
    /// </summary>
    private static UiText Label(World world, string path) =>
        world.Find(path)?.GetComponent<UiText>() ?? throw new InvalidOperationException($"no label at {path}");

    /// <summary>
    /// Counts how often a clip was played since the history was last cleared, matching by clip
    /// name.
    /// </summary>
    private static int Plays(World world, AudioClip? clip)
    {
        int n = 0;
        foreach (var c in world.Audio.History) if (c == clip!.Name) n++;
        return n;
    }

    // A label of this name on its own, as any window would carry it.
    private static UiText Loose(GameHarness h, string name)
    {
        // The label gets a canvas of its own, so the name alone decides what Counter_ writes, not
        // the place on the screen.
        var canvas = UiBuilder.Canvas(h.World, "TestCanvas", 50);
        var text = UiBuilder.Text(canvas, name, "?", 0, 0);
        text.GameObject.AddComponent<Counter_>();
        return text;
    }

    [Theory]
    [InlineData("Limit", "moves", 12, "12")]
    [InlineData("Limit", "time", 75, "01:15")]
    [InlineData("Limit", "time", 9, "00:09")]
    [InlineData("Limit", "time", 600, "10:00")]
    [InlineData("Score", "score", 4510, "4510")]
    [InlineData("BestScore", "best", 1234, "Best score:1234")]
    [InlineData("TargetScore", "star1", 2000, "2000")]
    [InlineData("TargetDescription1", "star1", 2000, "Reach 2000 score to win")]
    [InlineData("TargetDescription1", "blocksGoal", 0, "Break every tile on the board")]
    [InlineData("TargetDescription1", "ingredientGoal", 0, "Bring the ingredients down")]
    [InlineData("TargetDescription1", "collectGoal", 0, "Collect the pieces shown")]
    [InlineData("TargetBlocks", "blocks", 7, "7")]
    [InlineData("TargetIngr1", "slot1", 15, "15")]
    [InlineData("TargetIngr4", "slot4", 3, "3")]
    [InlineData("Level", "level", 12, "Level: 12")]
    [InlineData("gameLevel", "level", 12, "12")]
    [InlineData("Lifes", "lifes", 3, "3")]
    [InlineData("Lifes", "lifes", 9, "5")]
    [InlineData("Gems", "gems", 40, "40")]
    [InlineData("Tickets", "tickets", 2, "2")]
    [InlineData("TicketsNotify", "tickets", 2, "2")]
    [InlineData("TicketsNotify", "tickets", 0, "")]
    [InlineData("TicketsButton", "tickets", 0, "Buy")]
    [InlineData("TicketsButton", "tickets", 1, "Spin!")]
    public void A_label_writes_what_its_name_asks_for(string name, string what, int value, string expected)
    {
        // The level is only a base; the switch below changes the one value that the row is about.
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 40, stars: "100/200/300"));
        var lm = h.LM;
        var label = Loose(h, name);
        // One frame passes before the change and one after it, so the text must follow a value
        // that changes while the label is showing.
        h.Frames(1);
        switch (what)
        {
            case "moves": lm.limitType = LIMIT.MOVES; lm.Limit = value; break;
            case "time": lm.limitType = LIMIT.TIME; lm.Limit = value; break;
            case "score": LevelManager.Score = value; break;
            // The best score is stored per level under "Score" and the number of the open level,
            // so the key is built from OpenLevel.
            case "best": h.Store.SetInt("Score" + h.Store.GetInt("OpenLevel").ToString(CultureInfo.InvariantCulture), value); break;
            case "star1": lm.star1 = value; break;
            case "blocksGoal": lm.target = Target.BLOCKS; break;
            case "ingredientGoal": lm.target = Target.INGREDIENT; break;
            case "collectGoal": lm.target = Target.COLLECT; break;
            case "blocks": lm.TargetBlocks = value; break;
            case "slot1": lm.ingrCountTarget[0] = value; break;
            case "slot4": lm.ingrCountTarget[3] = value; break;
            // The stored number and the chosen level are moved together, so the label finds 12 in
            // either place.
            case "level": h.Store.SetInt("OpenLevel", value); h.LM.ChooseLevel(value); break;
            case "lifes": InitScript.lifes = value; break;
            case "gems": InitScript.Gems = value; break;
            case "tickets": InitScript.Tickets = value; break;
        }
        h.Frames(1);
        Assert.Equal(expected, label.Text);
        // Lives above the cap are trimmed, not only shown trimmed.
        if (name == "Lifes") Assert.Equal(int.Parse(expected, CultureInfo.InvariantCulture), InitScript.lifes);
    }

    [Fact]
    public void The_spin_notices_follow_the_tickets()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 40));
        var canvas = UiBuilder.Canvas(h.World, "TestCanvas", 50);
        var notify = UiBuilder.Image(canvas, "SpinNotify", null, 0, 0, 40, 40);
        // Starts hidden, while the buy notice below starts visible, so with one ticket both have
        // to change.
        notify.Visible = false;
        notify.GameObject.AddComponent<Counter_>();
        // The text sits below the notice, where Counter_ fills it and empties it again when the
        // tickets are gone.
        var data = UiBuilder.Text(notify.GameObject, "SpinData", "", 0, 0);
        var buy = UiBuilder.Image(canvas, "SpinBuyNotify", null, 0, 0, 40, 40);
        buy.GameObject.AddComponent<Counter_>();

        InitScript.Tickets = 1;
        h.Frames(1);
        Assert.True(notify.Visible);
        Assert.Equal("Get back later for another free Spin!", data.Text);
        Assert.False(buy.Visible);

        // Without tickets the two notices swap: the spin notice goes and the one for buying
        // appears.
        InitScript.Tickets = 0;
        h.Frames(1);
        Assert.False(notify.Visible);
        Assert.Equal("", data.Text);
        Assert.True(buy.Visible);
    }

    [Fact]
    public void The_level_screen_carries_the_named_labels_with_the_level_s_values()
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.TIME, 75, stars: "500/900/1200", counts: "10/6", items: "1/3"));
        h.Store.SetInt("Score1", 640);
        h.Frames(1);
        var w = h.World;
        // Compared without the last digit, because the clock may already have run: 75 seconds is
        // "01:15", and "01:1" holds down to 70.
        Assert.Equal("01:1", Label(w, "Canvas/HUD/TopBar/Limit").Text[..4]);
        Assert.Equal("Time", Label(w, "Canvas/HUD/TopBar/LimitCaption").Text);
        // A timed level changes both the caption and the picture next to the limit.
        Assert.Same(GameSprites.Of(ArtKind.IconClock), w.Find("Canvas/HUD/TopBar/MovesLabel")!.GetComponent<UiImage>()!.Sprite);
        Assert.Equal("0", Label(w, "Canvas/HUD/TopBar/Score").Text);
        Assert.Equal("10", Label(w, "Canvas/HUD/TopBar/Goals/IngrObject/Ingr1/TargetIngr1").Text);
        Assert.Equal("6", Label(w, "Canvas/HUD/TopBar/Goals/IngrObject/Ingr2/TargetIngr2").Text);
        Assert.Equal("Level: 1", Label(w, "Canvas/HUD/LevelPill/Level").Text);

        // The goal panel of the next start says the same, with the best score so far.
        h.LM.gameStatus = GameState.PrepareGame;
        // The frame lets the pre-play panel open and fill its labels.
        h.Frames(1);
        Assert.Equal("Collect the pieces shown", Label(w, "Canvas/PrePlay/Image/Description/TargetDescription1").Text);
        Assert.Equal("Best score:640", Label(w, "Canvas/PrePlay/Image/BestScore").Text);
        Assert.Equal("10", Label(w, "Canvas/PrePlay/Image/Goals/IngrObject/Ingr1/TargetIngr1").Text);
    }

    [Fact]
    public void A_goal_part_done_wears_a_tick_in_the_goal_corner()
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 20, counts: "3/4", items: "1/2"));
        var slots = "Canvas/HUD/TopBar/Goals/IngrObject/";
        Assert.False(h.World.Find(slots + "Ingr1/Done")!.ActiveSelf);
        // Only the first of the two parts is finished, so the tick must appear there and not on
        // the second.
        h.LM.ingrCountTarget[0] = 0;
        h.Frames(1);
        Assert.True(h.World.Find(slots + "Ingr1/Done")!.ActiveSelf);
        Assert.False(h.World.Find(slots + "Ingr2/Done")!.ActiveSelf);
        Assert.Equal("0", Label(h.World, slots + "Ingr1/TargetIngr1").Text);
    }

    [Theory]
    // Whole percents: a third of the bar is 33 %, so the first mark stands at 99 of 300 px.
    [InlineData("1000/2000/3000", -51f, 48f)]
    [InlineData("100/200/400", -75f, 0f)]
    [InlineData("333/500/1000", -51f, 0f)]
    [InlineData("1000/2000/2500", -30f, 90f)]
    public void The_star_marks_stand_at_their_whole_percent_of_the_bar(string stars, float x1, float x2)
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20, stars: stars));
        var bar = ProgressBarScript.Instance!;
        // Switched on beforehand, so finding it hidden later proves that showing the bar resets
        // the stars.
        h.LM.star1Anim!.SetActive(true);
        // A bar 300 wide, shown again: it places its marks when it shows.
        bar.slider!.Size = new System.Numerics.Vector2(300, 22);
        // Marks are placed when the bar is shown, so it has to be hidden and shown again to use
        // the new width.
        bar.GameObject.SetActive(false);
        bar.GameObject.SetActive(true);
        // Positions count from the bar's middle: 1000 of 3000 is 33 %, 99 px of 300, less 150
        // gives -51; 2000 of 3000 is 66 %, 198 px, which gives 48.
        Assert.Equal(x1, bar.stars[0]!.LocalPosition.X, 3);
        Assert.Equal(x2, bar.stars[1]!.LocalPosition.X, 3);
        // The third mark keeps its fixed place and does not follow the changed width.
        Assert.Equal(LevelCanvas.StarThreeX, bar.stars[2]!.LocalPosition.X, 3);
        // The lit stars are the markers' first children, hidden until the level reaches them.
        for (int i = 0; i < 3; i++) Assert.False(bar.stars[i]!.Children[0].ActiveSelf);
        Assert.Same(h.LM.star1Anim, bar.stars[0]!.Children[0]);
    }

    [Fact]
    public void The_bar_fills_by_shares_and_empties_when_full_is_asked()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20));
        var bar = ProgressBarScript.Instance!;
        // AddValue adds to the fill instead of setting it: two quarters make a half.
        bar.AddValue(0.25f);
        bar.AddValue(0.25f);
        Assert.Equal(0.5f, bar.Fill, 3);
        // Asking a bar that is not full changes nothing, as the repeated check of 0.5 shows.
        Assert.False(bar.IsFull());
        Assert.Equal(0.5f, bar.Fill, 3);
        // A share above 1 is cut to a full bar.
        bar.UpdateDisplay(1.5f);
        Assert.Equal(1f, bar.Fill);
        // IsFull has a side effect: when it answers true it empties the bar, so the fill must be
        // read before asking.
        Assert.True(bar.IsFull());
        Assert.Equal(0f, bar.Fill);
    }

    [Fact]
    public void The_alert_sounds_once_each_time_the_moves_fall_to_five()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 7));
        var lm = h.LM;
        var alert = SoundBase.Instance!.alert;
        var limit = Label(h.World, "Canvas/HUD/TopBar/Limit");
        h.World.Audio.ClearHistory();
        // The alert sounds on falling to five or below and not again while the moves stay there.
        // Going up to 10 arms it once more, so the next 5 gives the second alert and the 3 after
        // it stays silent.
        int[] steps = { 6, 5, 5, 4, 10, 5, 3 };
        int[] expected = { 0, 1, 1, 1, 1, 2, 2 };
        for (int i = 0; i < steps.Length; i++)
        {
            lm.Limit = steps[i];
            // Several frames at the same value would expose an alert that repeats in each frame.
            h.Frames(3);
            Assert.True(expected[i] == Plays(h.World, alert), $"after moves {steps[i]}: {Plays(h.World, alert)} alerts");
        }
        Assert.Equal(Theme.Warning, limit.Color);
        // Six is above the limit for the warning: the colour goes back to normal and the alert is
        // armed again.
        lm.Limit = 6;
        h.Frames(1);
        Assert.Equal(Theme.Text, limit.Color);

        // A level of four moves next, the label never hidden between: it starts with its own warning.
        lm.Limit = 3;
        // The fall from 6 to 3 skips five itself and still sounds.
        h.Frames(1);
        Assert.Equal(3, Plays(h.World, alert));
        // Level 1 is replaced by one of four moves and started again. The count was at 3 already,
        // so the new level's alert must come from the start and not from a fall.
        h.WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 4));
        lm.gameStatus = GameState.PrepareGame;
        h.Until(() => lm.gameStatus == GameState.Playing, 10, "playing again");
        h.Frames(3);
        Assert.Equal(4, Plays(h.World, alert));
    }

    [Fact]
    public void A_level_won_early_drops_its_moves_to_zero_without_the_alert()
    {
        // The first star needs 0 points, so collecting the single piece is enough to win with 20
        // moves left.
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 20, stars: "0/1/2", counts: "1", items: "1"));
        var lm = h.LM;
        h.World.Audio.ClearHistory();
        lm.ingrCountTarget[0] = 0;
        lm.CheckWinLose();
        // This drop from 20 to 0 passes five, just as a fall in play would, but a won level must
        // not warn.
        Assert.Equal(0, lm.Limit);
        h.Frames(3);
        Assert.Equal(0, Plays(h.World, SoundBase.Instance!.alert));
    }

    [Fact]
    public void The_time_warning_sounds_in_the_last_half_minute_at_most_every_thirty_seconds()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.TIME, 200));
        var lm = h.LM;
        var timeOut = SoundBase.Instance!.timeOut;
        h.World.Audio.ClearHistory();
        // After one and a half seconds the clock still shows more than 30, so no warning is due.
        lm.Limit = 32;
        h.RunFor(1.5f);
        Assert.Equal(0, Plays(h.World, timeOut));
        lm.Limit = 30;
        h.Frames(1);
        Assert.Equal(1, Plays(h.World, timeOut));
        // Together with the 16 seconds below this makes about 28 seconds since the warning, just
        // short of the 30 that must lie between two.
        h.RunFor(12f);
        // Set back up so that the clock stays well away from zero during the long wait.
        lm.Limit = 25;
        h.RunFor(16f);
        Assert.Equal(1, Plays(h.World, timeOut));
        // Paused, game time stands still: the next warning waits for play to go on.
        lm.gameStatus = GameState.Pause;
        // These ten seconds would take the gap past 30 if paused time counted.
        h.RunFor(10f);
        Assert.Equal(1, Plays(h.World, timeOut));
        lm.gameStatus = GameState.Playing;
        // About 28 seconds plus 2.5 is over 30, so the second warning sounds now.
        h.RunFor(2.5f);
        Assert.Equal(2, Plays(h.World, timeOut));
        Assert.Equal(Theme.Warning, Label(h.World, "Canvas/HUD/TopBar/Limit").Color);
    }

    // Visible slots of the pre-play panel as "slot@x", in slot order.
    private static string Slots(World world)
    {
        // Gives an empty text when the whole group is hidden, as on a level without pieces to
        // collect.
        var ingr = world.Find("Canvas/PrePlay/Image/Goals/IngrObject")!;
        if (!ingr.ActiveSelf) return "";
        var parts = new List<string>();
        for (int k = 1; k <= 4; k++)
        {
            var s = ingr.Find("Ingr" + k)!;
            // Hidden slots are left out but the others keep their number, so "2@158" means that
            // slot 2 stands alone in the middle.
            if (s.ActiveSelf) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{k}@{s.LocalPosition.X}"));
        }
        return string.Join(",", parts);
    }

    [Theory]
    [InlineData(Target.COLLECT, "10", "1", "1@158", new[] { 10 }, 3)]
    [InlineData(Target.COLLECT, "10/5", "1/1", "1@158", new[] { 15, 0 }, 3)]
    [InlineData(Target.COLLECT, "10/5", "1/2", "1@90,2@241", new[] { 10, 5 }, 3)]
    [InlineData(Target.COLLECT, "0/5", "1/2", "2@158", new[] { 0, 5 }, 3)]
    [InlineData(Target.COLLECT, "4/4/4", "1/2/3", "1@27,2@174,3@307", new[] { 4, 4, 4 }, 3)]
    [InlineData(Target.COLLECT, "4/4/4/4", "1/2/3/4", "1@-52,2@90,3@241,4@386", new[] { 4, 4, 4, 4 }, 3)]
    [InlineData(Target.INGREDIENT, "2/3", "1/2", "1@106,2@253", new[] { 2, 3 }, 1)]
    [InlineData(Target.INGREDIENT, "2/3", "2/2", "1@158", new[] { 5, 0 }, 2)]
    public void The_goal_panel_merges_like_slots_and_centres_the_ones_in_use(Target mode, string counts, string items, string slots, int[] merged, int firstPicture)
    {
        // Counts for the same item are added into its first slot: 10/5 of items 1/1 becomes 15 and
        // 0 with one slot showing. A count of 0 hides its slot, and the remaining ones are centred
        // by how many are in use.
        using var h = new GameHarness().WithLevel(1, Level(mode, LIMIT.MOVES, 20, counts: counts, items: items));
        h.Store.SetInt("OpenLevel", 1); h.LM.ChooseLevel(1);
        h.LM.gameStatus = GameState.PrepareGame;
        // One frame is enough for the pre-play panel to merge the counts and place its slots.
        h.Frames(1);
        Assert.Equal(slots, Slots(h.World));
        for (int i = 0; i < merged.Length; i++) Assert.Equal(merged[i], h.LM.ingrCountTarget[i]);
        // The picture is checked on the first visible slot, which is slot 2 when slot 1 is empty;
        // its item is one higher there, hence the picture index one higher.
        var first = h.World.Find(slots.StartsWith('2') ? "Canvas/PrePlay/Image/Goals/IngrObject/Ingr2" : "Canvas/PrePlay/Image/Goals/IngrObject/Ingr1")!;
        int picture = slots.StartsWith('2') ? firstPicture + 1 : firstPicture;
        // Picture indexes depend on the mode: item 1 uses index 3 for COLLECT and 1 for
        // INGREDIENT.
        Assert.Same(h.LM.ingrediendSprites[picture], first.GetComponent<UiImage>()!.Sprite);
        Assert.False(h.World.Find("Canvas/PrePlay/Image/Goals/ScoreTargetObject")!.ActiveSelf);

        // The level's own panel, set up after the pre-play panel, does not merge a second time.
        h.Until(() => h.LM.gameStatus == GameState.Playing, 10, "playing");
        // A second merge would show up here as changed counts.
        for (int i = 0; i < merged.Length; i++) Assert.Equal(merged[i], h.LM.ingrCountTarget[i]);
    }

    [Theory]
    [InlineData("MODE 0\nSIZE 2/2\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\n10 10\n10 10\n", "ScoreTargetObject")]
    [InlineData("MODE 3\nSIZE 2/2\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\n20 10\n50 10\n", "BlocksObject")]
    public void A_score_or_tile_goal_shows_its_own_goal_on_the_panel(string level, string shown)
    {
        // The level text is given in full because the tile goal comes from the grid: the second
        // row's squares yield a target of 3, while the score goal shows the first star, 100.
        using var h = new GameHarness().WithLevel(1, level);
        h.Store.SetInt("OpenLevel", 1); h.LM.ChooseLevel(1);
        h.LM.gameStatus = GameState.PrepareGame;
        h.Frames(1);
        // Exactly one of the three goal groups may be visible.
        foreach (var part in new[] { "IngrObject", "BlocksObject", "ScoreTargetObject" })
            Assert.Equal(part == shown, h.World.Find("Canvas/PrePlay/Image/Goals/" + part)!.ActiveSelf);
        Assert.Equal(shown == "BlocksObject" ? "3" : "100",
            Label(h.World, "Canvas/PrePlay/Image/Goals/" + shown + "/" + (shown == "BlocksObject" ? "TargetBlocks" : "TargetScore")).Text);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(121, 0)]
    public void Every_thirty_levels_have_their_own_background(int level, int picture)
    {
        // Levels are grouped as (level - 1) / 30 in whole numbers: 30 gives 0, 31 gives 1 and 61
        // gives 2. Level 121 gives 4 and comes round to picture 0 again.
        using var h = new GameHarness().WithLevel(level, Level(Target.SCORE, LIMIT.MOVES, 20));
        h.Store.SetInt("OpenLevel", level); h.LM.ChooseLevel(level);
        h.LM.gameStatus = GameState.PrepareGame;
        // The background is read after two frames in PrepareGame, when it must already match the
        // chosen level.
        h.Frames(2);
        Assert.Same(GameSprites.Background(picture), h.World.Find("BackgroundCanvas")!.GetComponent<UiImage>()!.Sprite);
    }
}
