/*
 * Exercises the boosts of a running level and the packages picked before one, by pressing buttons
 * in a headless game and reading back the limit, the active boost and the stored stock. Extra
 * moves and time act on the press itself, while a tap boost first waits in the level manager's
 * ActivatedBoost and is paid for only when ApplyTapBoost accepts a piece. The tests therefore
 * check two things together: what the press changed and whether the stock in the store went down.
 * An empty stock leads to the shop instead, and the pre-game choices go from the menu into the
 * level manager until SetPreBoosts spends them.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

public sealed class BoostTests
{
    /// <summary>
    /// Ends in a slash because button names, and paths below them such as "Hand/Indicator/Plus",
    /// are appended directly.
    /// </summary>
    private const string Bar = "Canvas/HUD/Boosts/";

    private static BoostIcon Button(GameHarness h, string name) => h.World.Find(Bar + name)!.GetComponent<BoostIcon>()!;

    /// <summary>
    /// A boost counts as locked when its "Lock" child is switched on; the button object itself
    /// stays active.
    /// </summary>
    private static bool Locked(GameHarness h, string name) => h.World.Find(Bar + name + "/Lock")!.ActiveSelf;

    [Theory]
    [InlineData(LIMIT.MOVES, "ExtraMoves", 5)]
    [InlineData(LIMIT.TIME, "ExtraTime", 30)]
    [InlineData(LIMIT.TIME, "ExtraMoves", 30)]   // the level decides, not the boost
    public void Extra_moves_and_time_take_effect_at_once_and_are_spent(LIMIT limit, string button, int added)
    {
        // The third row puts ExtraMoves on a timed level and still gains 30, since the amount
        // follows the level's limit kind.
        using var h = StartLevel(Level(Target.SCORE, limit, 40));
        int stored = h.Store.GetInt(button);
        int before = h.LM.Limit;

        // Called on the component rather than through a click, because on a timed level the
        // ExtraMoves button is hidden and the third row still has to reach it.
        Button(h, button).ActivateBoost();

        Assert.Equal(before + added, h.LM.Limit);
        Assert.Equal(stored - 1, h.Store.GetInt(button));
        // An instant boost must not linger as the active one, or the other buttons would stay
        // locked with nothing left to tap.
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        Assert.False(Locked(h, "Bomb"));
    }

    [Fact]
    public void The_visible_extra_button_follows_the_limit_kind()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.TIME, 40));
        Assert.False(h.World.Find(Bar + "ExtraMoves")!.ActiveSelf);
        Assert.True(h.World.Find(Bar + "ExtraTime")!.ActiveSelf);
        h.Host.ClickButton(Bar + "ExtraTime");
        // 40 seconds at the start plus 30 from the boost gives 70.
        Assert.Equal(70, h.LM.Limit);
    }

    [Fact]
    public void A_tap_boost_waits_active_locks_the_others_and_a_second_press_undoes_it_for_free()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 40));
        // Remembered before the press so that the end of the test can show that activating and
        // cancelling cost nothing.
        int stored = h.Store.GetInt("Bomb");
        h.Host.ClickButton(Bar + "Bomb");
        Assert.Equal(BoostType.Bomb, h.LM.ActivatedBoost.type);
        Assert.True(Locked(h, "Hand"));
        Assert.True(Locked(h, "Random_color"));
        Assert.False(Locked(h, "Bomb"));
        h.Host.ClickButton(Bar + "Hand");          // locked: nothing
        Assert.Equal(BoostType.Bomb, h.LM.ActivatedBoost.type);

        // Pressing the boost that is already active cancels it, which also has to take the locks
        // off the others.
        h.Host.ClickButton(Bar + "Bomb");

        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        Assert.Equal(stored, h.Store.GetInt("Bomb"));
        Assert.False(Locked(h, "Hand"));
    }

    [Fact]
    public void A_press_while_the_board_is_busy_neither_activates_nor_spends()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 40));
        // Stands in for a board in the middle of a move: one instant boost and one tap boost are
        // then pressed, and both must be ignored.
        h.LM.DragBlocked = true;
        h.Host.ClickButton(Bar + "ExtraMoves");
        h.Host.ClickButton(Bar + "Hand");
        Assert.Equal(40, h.LM.Limit);
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        // The stock of 2 that the level started with is untouched.
        Assert.Equal(2, h.Store.GetInt("ExtraMoves"));
    }

    [Fact]
    public void With_none_left_the_button_opens_the_shop_for_that_boost_and_holds_the_board()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.TIME, 40));
        h.Store.SetInt("Hand", 0);
        // The button needs a frame to notice the emptied stock and show its plus sign.
        h.Frames(1);
        Assert.True(h.World.Find(Bar + "Hand/Indicator/Plus")!.ActiveSelf);

        h.Host.ClickButton(Bar + "Hand");

        var shop = h.World.Find("CanvasGlobal/BoostShop")!;
        Assert.True(shop.ActiveSelf);
        Assert.Equal("Free swap", shop.Find("Image/Boost")!.GetComponent<UiText>()!.Text);
        Assert.True(h.LM.DragBlocked);
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        // The limit is sampled half a second after opening, so the following two seconds measure
        // only whether the clock stands still; a running clock would lose about two.
        h.RunFor(0.5f);
        int limit = h.LM.Limit;
        h.RunFor(2f);
        Assert.Equal(limit, h.LM.Limit);           // the clock waits while the shop is open

        h.Host.ClickButton("CanvasGlobal/BoostShop/Image/Close");

        Assert.False(shop.ActiveSelf);
        Assert.False(h.LM.DragBlocked);
        Assert.False(h.LM.pauseTime);
        // Closing without buying gives nothing, so the stock is still empty.
        Assert.Equal(0, h.Store.GetInt("Hand"));
    }

    [Theory]
    [InlineData("Bomb", ItemsTypes.NONE, true)]
    [InlineData("Bomb", ItemsTypes.HORIZONTAL_STRIPPED, true)]
    [InlineData("Bomb", ItemsTypes.BOMB, false)]
    [InlineData("Bomb", ItemsTypes.INGREDIENT, false)]
    [InlineData("Random_color", ItemsTypes.INGREDIENT, true)]
    [InlineData("Random_color", ItemsTypes.BOMB, false)]
    public void A_tap_boost_plays_its_effect_on_a_qualifying_piece_and_is_spent(string boost, ItemsTypes kind, bool applies)
    {
        // The rows show that the two boosts differ: Bomb refuses an ingredient while Random_color
        // accepts it, and both refuse a piece that is already a bomb.
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 40));
        int stored = h.Store.GetInt(boost);
        h.Host.ClickButton(Bar + boost);
        var piece = LoosePiece(h.World, 1, kind);
        // Moved off the origin so that comparing the effect's position with the piece's really
        // proves that the effect was placed there.
        piece.GameObject.LocalPosition = new System.Numerics.Vector3(0.6f, -1.2f, 0);
        // Drops the sounds made by starting the level and pressing the button, leaving those of
        // the boost itself.
        h.World.Audio.ClearHistory();

        h.LM.ApplyTapBoost(piece);

        string effect = boost == "Bomb" ? "bomb" : "random_color_item";
        GameObject? fx = null;
        // The effect is looked for among the root objects by name; fx stays null when none was
        // created.
        foreach (var r in h.World.Roots) if (r.Name == effect) fx = r;
        Assert.Equal(applies, fx != null);
        // A refused piece leaves the boost active and unpaid, so the player can still tap another
        // one. The comparison through ToString needs the row's name to match the BoostType member.
        if (!applies)
        {
            Assert.Equal(boost, h.LM.ActivatedBoost.type.ToString());
            Assert.Equal(stored, h.Store.GetInt(boost));
            return;
        }
        Assert.True(h.LM.DragBlocked);
        Assert.Equal(BoostType.None, h.LM.ActivatedBoost.type);
        Assert.Equal(stored - 1, h.Store.GetInt(boost));
        Assert.Equal(piece.GameObject.Position, fx!.Position);
        Assert.Equal(4, fx.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Contains(boost == "Bomb" ? SoundBase.Instance!.boostBomb.Name : SoundBase.Instance!.boostColorReplace.Name, h.World.Audio.History);

        // One second is enough for the effect to remove itself and for the explosion to have
        // sounded.
        h.RunFor(1f);
        Assert.False(fx.IsAlive());
        Assert.Contains(SoundBase.Instance.explosion.Name, h.World.Audio.History);
    }

    [Fact]
    public void Pre_game_packages_are_chosen_on_the_menu_and_spent_once()
    {
        using var h = new GameHarness(3).WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 20));
        // The play menu is opened from the map with OpenLevel already stored, as it would be
        // before a level is started.
        h.LM.gameStatus = GameState.Map;
        h.Store.SetInt("OpenLevel", 1);
        Windows.OpenMenuPlay();
        h.RunFor(0.5f);
        const string b1 = "CanvasGlobal/MenuPlay/Image/Boost1";

        h.Host.ClickButton(b1);
        // A first press takes the package of 5 and swaps the count for a check mark; a second
        // press puts it back to 0. The third press leaves it chosen for the spending below.
        Assert.Equal(5, h.LM.BoostPackage);
        Assert.True(h.World.Find(b1 + "/Indicator/Image/Check")!.ActiveSelf);
        Assert.False(h.World.Find(b1 + "/Indicator/Image/Count")!.ActiveSelf);
        h.Host.ClickButton(b1);
        Assert.Equal(0, h.LM.BoostPackage);
        h.Host.ClickButton(b1);
        h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Boost3");
        Assert.Equal(1, h.LM.BoostColorfullBomb);

        int packages = h.Store.GetInt("Packages");
        // The first call spends the choice and clears it, so the second finds BoostPackage at 0
        // and must not charge again.
        h.LM.SetPreBoosts();
        h.LM.SetPreBoosts();                       // a refill or reshuffle later

        Assert.Equal(packages - 1, h.Store.GetInt("Packages"));
        Assert.Equal(1, h.Store.GetInt("Colorful_bomb"));
        // Stripes was never chosen, so its stock of 2 stays whole.
        Assert.Equal(2, h.Store.GetInt("Stripes"));
        Assert.Equal(0, h.LM.BoostPackage);
    }
}
