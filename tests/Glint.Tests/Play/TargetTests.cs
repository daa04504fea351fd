/*
 * Follows a level's goal from its text to the screen: slots and counts after loading, the sentence
 * from GoalText, icons that count down on landing, and stars, bar and popups driven by PopupScore.
 * Most tests start a level into play, while the goal sentence tests only load it, since that text
 * must be ready before the start. Time moves only when the harness runs frames, so a state can be
 * checked before and after a landing or a fade. Icons and popups are found in the world by name or
 * by place among the children.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

public sealed class TargetTests
{
    /// <summary>
    /// Slot numbers start at 1 while ingrCountTarget starts at 0, so Slot(lm, 1) shows the count at
    /// index 0.
    /// </summary>
    private static GameObject Slot(LevelManager lm, int n) => lm.ingrObject!.Find("Ingr" + n)!;

    /// <summary>
    /// The same item in both slots adds up into the first and empties the second: 10/5 of 1/1
    /// becomes 15 and 0, and slot 2 is hidden. Different items keep 10 and 5.
    /// </summary>
    [Theory]
    [InlineData(Target.COLLECT, "10/5", "1/1", new[] { 15, 0 }, false)]
    [InlineData(Target.COLLECT, "10/5", "1/2", new[] { 10, 5 }, true)]
    [InlineData(Target.INGREDIENT, "2/3", "1/1", new[] { 5, 0 }, false)]
    [InlineData(Target.INGREDIENT, "2/3", "1/2", new[] { 2, 3 }, true)]
    public void Two_slots_wanting_the_same_thing_merge_into_one(Target mode, string counts, string items, int[] expected, bool secondShown)
    {
        using var h = StartLevel(Level(mode, LIMIT.MOVES, 20, counts: counts, items: items));
        var lm = h.LM;
        Assert.Equal(expected[0], lm.ingrCountTarget[0]);
        Assert.Equal(expected[1], lm.ingrCountTarget[1]);
        Assert.True(lm.ingrObject!.ActiveSelf);
        Assert.True(Slot(lm, 1).ActiveSelf);
        Assert.Equal(secondShown, Slot(lm, 2).ActiveSelf);
        Assert.False(Slot(lm, 3).ActiveSelf);
        Assert.False(lm.scoreTargetObject!.ActiveSelf);
        var icon = Slot(lm, 1).Find("Icon1")!.GetComponent<UiImage>()!.Sprite;
        // Both modes draw from one sprite array at different places: item 1 is sprite 3 when
        // collecting and sprite 1 as an ingredient.
        Assert.Same(mode == Target.COLLECT ? lm.ingrediendSprites[3] : lm.ingrediendSprites[1], icon);
        // The label is read only after frames have run, because the count's text need not be there
        // as soon as the level starts.
        h.Frames(2);
        Assert.Equal(expected[0].ToString(), Slot(lm, 1).Find("TargetIngr1")!.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(Target.COLLECT, "10/5", "1/1", "Collect 15 red in 20 moves")]
    [InlineData(Target.COLLECT, "10/5", "1/2", "Collect 10 red, 5 amber in 20 moves")]
    [InlineData(Target.INGREDIENT, "2/3", "2/2", "Bring down 5 cherries in 20 moves")]
    public void The_goal_is_told_before_the_start_as_the_panel_will_show_it(Target mode, string counts, string items, string told)
    {
        // Only LoadLevel is called and play never begins, so the sentence has to come from the
        // loaded goal, with equal items already merged: 10 and 5 red read as 15.
        using var h = new Glint.Tests.Support.GameHarness().WithLevel(1, Level(mode, LIMIT.MOVES, 20, counts: counts, items: items));
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        Assert.Equal(told, GoalText.Describe(h.LM));
    }

    /// <summary>
    /// The score sentence uses the first star, 250 here. The first number of LIMIT picks the unit:
    /// 1 gives seconds, 0 gives moves.
    /// </summary>
    [Theory]
    [InlineData("MODE 0\nSIZE 2/2\nLIMIT 1/45\nCOLOR LIMIT 5\nSTARS 250/500/750\n10 10\n10 10\n", "Score 250 points in 45 seconds")]
    [InlineData("MODE 3\nSIZE 4/2\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\n20 20 10 00\n50 10 10 10\n", "Break all 4 tiles in 20 moves")]
    public void The_pre_play_menu_tells_a_score_or_tile_goal_from_the_file_alone(string level, string told)
    {
        using var h = new Glint.Tests.Support.GameHarness().WithLevel(1, level);
        h.Store.SetInt("OpenLevel", 1);
        // Set before loading, so a stale count would show up as 9 tiles in the sentence.
        h.LM.TargetBlocks = 9;                     // what the last level left: not this level's count
        h.LM.LoadLevel();
        Assert.Equal(told, GoalText.Describe(h.LM));
    }

    [Fact]
    public void A_score_level_shows_the_score_panel()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20));
        Assert.True(h.LM.scoreTargetObject!.ActiveSelf);
        Assert.False(h.LM.ingrObject!.ActiveSelf);
        Assert.False(h.LM.blocksObject!.ActiveSelf);
    }

    // Only plain pieces of the wanted colour count; each slot they answer gets its own icon.
    [Theory]
    [InlineData(ItemsTypes.NONE, 0, 2)]
    [InlineData(ItemsTypes.NONE, 2, 0)]
    [InlineData(ItemsTypes.HORIZONTAL_STRIPPED, 0, 0)]
    [InlineData(ItemsTypes.VERTICAL_STRIPPED, 0, 0)]
    [InlineData(ItemsTypes.PACKAGE, 0, 0)]
    public void Collected_pieces_launch_icons_that_count_down_on_landing(ItemsTypes kind, int color, int icons)
    {
        // Slots 1 and 3 both want red, slot 2 amber.
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 20, counts: "4/4/4", items: "1/2/1"));
        var lm = h.LM;
        // Piece colours start at 0 and items at 1, so colour 0 answers item 1. Colour 2 would need
        // item 3, which no slot wants.
        lm.CheckCollectedTarget(LoosePiece(h.World, color, kind).GameObject);
        // The two red slots are not merged here, so one red piece sends an icon to each of them.
        Assert.Equal(icons, Icons(h.World));
        Assert.Equal(4, lm.ingrCountTarget[0]);   // nothing counts before the landing

        h.RunFor(1.4f);

        Assert.Equal(0, Icons(h.World));
        // One piece lowers both red slots from 4 to 3, while amber stays at 4.
        Assert.Equal(icons > 0 ? 3 : 4, lm.ingrCountTarget[0]);
        Assert.Equal(icons > 0 ? 3 : 4, lm.ingrCountTarget[2]);
        Assert.Equal(4, lm.ingrCountTarget[1]);
    }

    [Fact]
    public void A_flying_icon_draws_on_the_interface_layer_and_ends_on_its_goal_slot()
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 20, counts: "4", items: "1"));
        var lm = h.LM;
        lm.CheckCollectedTarget(LoosePiece(h.World, 0, ItemsTypes.NONE).GameObject);
        GameObject? icon = null;
        // Only one slot wants this colour, so a single icon is in flight and the loop cannot pick
        // a wrong one.
        foreach (var r in h.World.Roots) if (r.Name == "TargetIcon") icon = r;
        var sr = icon!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("UI", sr.SortingLayer);
        Assert.Equal(1, sr.SortingOrder);
        Assert.Equal(0.5f, icon.LocalScale.X);
        // The slot belongs to the interface and the icon flies in the world, so the slot's place
        // is converted before the two are compared.
        var dest = lm.HudToWorld(Slot(lm, 1));
        System.Numerics.Vector3 last = default;
        // The position is noted on every check while the icon lives, because it is gone once it
        // lands; last ends up as the final place seen.
        h.Until(() => { if (icon.IsAlive()) last = icon.Position; return !icon.IsAlive(); }, 2, "landed");
        // The last place seen may be a step short of the slot, hence the tolerance.
        Assert.True(System.Numerics.Vector3.Distance(last, dest) < 0.3f, $"ended at {last}, slot at {dest}");
    }

    [Fact]
    public void Scores_raise_stars_once_and_fill_the_bar()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20, stars: "1000/2000/3000"));
        var lm = h.LM;
        // The baseline for the fills below, which are the score as a share of the third star.
        Assert.Equal(0f, ProgressBarScript.Instance!.Fill);
        // Removes the sounds of the level start, so the count at the end covers only what the
        // scores set off.
        h.World.Audio.ClearHistory();

        lm.PopupScore(1500, System.Numerics.Vector3.Zero, 0);
        Assert.Equal(1, lm.stars);
        Assert.True(lm.star1Anim!.ActiveSelf);
        Assert.False(lm.star2Anim!.ActiveSelf);
        // 1500 of the 3000 needed for the third star is half the bar.
        Assert.Equal(0.5f, ProgressBarScript.Instance.Fill, 3);

        // This gain goes from 1500 to 4500 and passes the second and third star at once. The 10
        // that follow must add points but no star.
        lm.PopupScore(3000, System.Numerics.Vector3.Zero, 1);
        lm.PopupScore(10, System.Numerics.Vector3.Zero, 1);
        Assert.Equal(3, lm.stars);
        Assert.Equal(4510, LevelManager.Score);
        // 4510 is past the third star, so the bar has to stop at full.
        Assert.Equal(1f, ProgressBarScript.Instance.Fill);
        int starSounds = 0;
        foreach (var c in h.World.Audio.History) if (c == SoundBase.Instance!.getStarIngr.Name) starSounds++;
        // One sound for each star reached, even though two came from a single gain.
        Assert.Equal(3, starSounds);
    }

    [Fact]
    public void The_score_goal_and_the_star_marks_follow_a_new_level_at_the_same_score()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20, stars: "100/200/400"));
        var lm = h.LM;
        // The score is 0 in both levels, so labels and marks cannot rely on a change of score to
        // be refreshed.
        LevelManager.Score = 0;
        h.Frames(2);
        var goal = h.World.Find("Canvas/HUD/TopBar/Goals/ScoreTargetObject/TargetScore")!.GetComponent<UiText>()!;
        Assert.Equal("100", goal.Text);
        // A mark stands at its share of the third star, measured from the middle of the bar: 100
        // of 400 is a quarter, which lies a quarter width left of centre.
        Assert.Equal(-Glint.Game.Scenes.LevelCanvas.StarBarWidth / 4, lm.star1Anim!.Parent!.LocalPosition.X, 3);

        // Replaces the text of level 1; setting PrepareGame then makes the same LevelManager set
        // up the new level.
        h.WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 20, stars: "500/600/1000"));
        lm.gameStatus = GameState.PrepareGame;
        h.Until(() => lm.gameStatus == GameState.Playing, 10, "second level playing");

        Assert.Equal(0, LevelManager.Score);
        Assert.Equal("500", goal.Text);
        // 500 of 1000 is the middle of the bar, and 600 of 1000 lies a tenth of the width to its
        // right.
        Assert.Equal(0f, lm.star1Anim.Parent!.LocalPosition.X, 3);
        Assert.Equal(Glint.Game.Scenes.LevelCanvas.StarBarWidth / 10, lm.star2Anim!.Parent!.LocalPosition.X, 3);
        Assert.Equal(Glint.Game.Scenes.LevelCanvas.StarThreeX, lm.star3Anim!.Parent!.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1001, false)]
    public void Score_popups_show_the_points_in_the_piece_colour_and_go(int color, bool tinted)
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20));
        var lm = h.LM;
        lm.showPopupScores = true;
        lm.PopupScore(30, new System.Numerics.Vector3(1, 2, 0), color);
        var canvasScore = h.World.Find("Canvas/CanvasScore")!;
        // The popup shown last is the last child, which also holds when an old one is reused.
        var popup = canvasScore.Children[^1];
        var text = popup.GetComponent<UiText>()!;
        Assert.Equal("30", text.Text);
        // 1001 is not looked up in the colour table; its text is plain white.
        Assert.Equal(tinted ? lm.scoresColors[color] : Color.White, text.Color);
        var at = lm.WorldToCanvas(new System.Numerics.Vector3(1, 2, 0));
        Assert.Equal(at.X, popup.LocalPosition.X, 2);
        Assert.True(popup.ActiveInHierarchy);

        // Popups are reused: gone means off the screen, waiting hidden for the next one.
        h.RunFor(0.4f);
        Assert.False(popup.ActiveInHierarchy);
    }

    [Fact]
    public void A_reused_score_popup_shows_like_a_new_one()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 20));
        var lm = h.LM;
        lm.showPopupScores = true;
        var canvasScore = h.World.Find("Canvas/CanvasScore")!;
        lm.PopupScore(30, new System.Numerics.Vector3(1, 2, 0), 2);
        var first = canvasScore.Children[^1];
        h.RunFor(0.4f);
        // Counted once the first popup has hidden, so a second one created instead of reused would
        // raise the number.
        int children = canvasScore.Children.Count;

        lm.PopupScore(70, new System.Numerics.Vector3(-1, 0, 0), 1001);
        var again = canvasScore.Children[^1];
        Assert.Same(first, again);
        Assert.Equal(children, canvasScore.Children.Count);
        Assert.True(again.ActiveInHierarchy);
        // Whatever the earlier showing did to the opacity must be undone, or the reused popup
        // would come up faint.
        Assert.Equal(1f, again.AnimAlpha);
        var text = again.GetComponent<UiText>()!;
        Assert.Equal("70", text.Text);
        // The first showing was tinted with colour 2, so white proves the colour is set anew each
        // time.
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(lm.popupScoreOutline, text.OutlineColor);
        var at = lm.WorldToCanvas(new System.Numerics.Vector3(-1, 0, 0));
        Assert.Equal(at.X, again.LocalPosition.X, 2);
        Assert.Equal(at.Y, again.LocalPosition.Y, 2);

        // Two at once are two popups; both rise and leave on time.
        lm.PopupScore(10, System.Numerics.Vector3.Zero, 0);
        // No time has passed since the 70 appeared, so its popup is still busy and the 10 needs
        // another one.
        Assert.Equal(2, CountShown(canvasScore));
        h.RunFor(0.15f);
        Assert.True(again.LocalPosition.Y > at.Y);
        // Together with the 0.15 s above this makes 0.4 s, the time after which a single popup is
        // gone too.
        h.RunFor(0.25f);
        Assert.Equal(0, CountShown(canvasScore));
    }

    private static int CountShown(GameObject canvas)
    {
        int n = 0;
        // Finished popups stay in the canvas as hidden children, so the child count alone would be
        // too high.
        foreach (var c in canvas.Children) if (c.ActiveInHierarchy) n++;
        return n;
    }
}
