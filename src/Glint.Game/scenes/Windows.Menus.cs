using System.Globalization;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

public static partial class Windows
{
    private static KeyValueStore Store => LM.World.Services.Store;

    private static void Click() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);

    private static void MenuPlay(GameObject root)
    {
        var am = Window(root, "MenuPlay");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 760);
        var title = Text(p, "Title", "Level", 0, 300, 60, Theme.Gold);
        for (int i = 1; i <= 3; i++) Text(p, "Star" + i, "★", (i - 2) * 110, 190, 90, Theme.Gold);
        Text(p, "Goal", "", 0, 80, 34, Theme.TextDim, 560);
        // Pre-game boosts, placed on the board at its first fill.
        Text(p, "Boosts", "Boosts", 0, 20, 30, Theme.TextDim);
        BoostButtons.Create(p, "Boost1", BoostType.Packages, -150, -90, "Packages", GameSprites.Package(0), 130);
        BoostButtons.Create(p, "Boost2", BoostType.Stripes, 0, -90, "Stripes", GameSprites.StripedH(3), 130);
        BoostButtons.Create(p, "Boost3", BoostType.Colorful_bomb, 150, -90, "Bomb", GameSprites.ColorBomb, 130);
        Button(p, "Play", "Play", 0, -260, () =>
        {
            Click();
            var init = InitScript.Instance!;
            if (InitScript.lifes <= 0)
            {
                LM.World.Services.Dialogs.MessageBox("Lives", "No lives left: wait for a new life");
                return;
            }
            LM.gameStatus = GameState.PrepareGame;
            // A level that cannot be read sends the player back to the map and costs nothing.
            if (LM.gameStatus == GameState.PrepareGame) init.SpendLife(1);
            am.CloseMenu();
        }, 300, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(p, "Close", "✕", 260, 330, am.CloseMenu, 80, 80, Theme.Warning, Color.FromBytes(180, 40, 40));
        w.AddComponent(new MenuPlayView { Title = title });
    }

    private static void MenuPause(GameObject root)
    {
        var am = Window(root, "MenuPause");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 560, 520);
        Text(p, "Title", "Paused", 0, 180, 60, Theme.Gold);
        Button(p, "Resume", "Resume", 0, 40, () =>
        {
            Click();
            w.SetActive(false);
            if (LM.gameStatus == GameState.Pause) LM.gameStatus = GameState.Playing;
        }, 320, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(p, "Quit", "Leave level", 0, -100, () =>
        {
            Click();
            w.SetActive(false);
            LM.World.Time.TimeScale = 1;
            InitScript.gtom = 1;
            LM.gameStatus = GameState.GameOver;
        }, 320, 96);
    }

    private static void MenuComplete(GameObject root)
    {
        var w = Window(root, "MenuComplete").GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 700);
        Text(p, "Title", "Level complete!", 0, 270, 56, Theme.Gold);
        for (int i = 1; i <= 3; i++) Text(p, "Star" + i, "★", (i - 2) * 120, 140, 100, Theme.Gold);
        var score = Text(p, "Score", "", 0, 20, 48);
        Button(p, "Next", "Next level", 0, -130, () =>
        {
            Click();
            LeaveResult(w, true);
            int next = Math.Max(1, Store.GetInt("OpenLevel")) + 1;
            // After the last level there is nothing to open: the map it is.
            if (LM.World.Services.Resources.Load(LevelManager.LevelResourcePath(next)) == null) return;
            Store.SetInt("OpenLevel", next);
            Store.Save();
            OpenMenuPlay();
        }, 340, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(p, "Map", "Map", 0, -250, () => { Click(); LeaveResult(w, true); }, 240, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        w.AddComponent(new ResultView { ScoreLabel = score, Won = true });
    }

    private static void MenuFailed(GameObject root)
    {
        var w = Window(root, "MenuFailed").GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 640);
        Text(p, "Title", "Level failed", 0, 240, 56, Theme.Warning);
        var score = Text(p, "Score", "", 0, 110, 44);
        Button(p, "Replay", "Try again", 0, -60, () =>
        {
            Click();
            LeaveResult(w, false);
            OpenMenuPlay();
        }, 340, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(p, "Map", "Map", 0, -190, () => { Click(); LeaveResult(w, false); }, 240, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        w.AddComponent(new ResultView { ScoreLabel = score, Won = false });
    }

    /// <summary>A result menu closes onto the map, whose music comes back; a win may ask for a rating.</summary>
    private static void LeaveResult(GameObject window, bool won)
    {
        window.SetActive(false);
        LM.gameStatus = GameState.Map;
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = true;
        if (won) LM.OfferRateUs();
        MusicBase.Instance?.PlayLoop(0);
        GameAnalytics.ReportScreen("Game Map");
    }

    /// <summary>Load the level in "OpenLevel" and show the pre-play menu, as a tap on the map does.</summary>
    public static void OpenMenuPlay() => InitScript.Instance?.OpenMenuPlay();
}

/// <summary>Fills the pre-play menu from the level just loaded.</summary>
public sealed class MenuPlayView : Behaviour
{
    public UiText Title = null!;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        var store = World.Services.Store;
        int level = Math.Max(1, store.GetInt("OpenLevel"));
        Title.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        var panel = GameObject.Find("Image")!;
        ResultView.ColourStars(panel, store.GetInt(InitScript.GetLevelKey(level)));
        panel.Find("Goal")!.GetComponent<UiText>()!.Text = lm.levelLoaded ? GoalText.Describe(lm) : "";
    }
}

/// <summary>Shows the result of the level on the complete and failed menus.</summary>
public sealed class ResultView : Behaviour
{
    public UiText ScoreLabel = null!;
    public bool Won;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        ScoreLabel.Text = "Score " + LevelManager.Score.ToString(CultureInfo.InvariantCulture);
        if (Won) ColourStars(GameObject.Find("Image")!, lm.stars);
    }

    /// <summary>The panel's marks "Star1".."Star3": gold up to the stars won, dim after.</summary>
    public static void ColourStars(GameObject panel, int stars)
    {
        for (int i = 1; i <= 3; i++)
            panel.Find("Star" + i)!.GetComponent<UiText>()!.Color = i <= stars ? Theme.Gold : Theme.StarOff;
    }
}
