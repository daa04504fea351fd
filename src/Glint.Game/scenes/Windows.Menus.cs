using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

public static partial class Windows
{
    private static void MenuPlay(GameObject root)
    {
        var am = Window(root, "MenuPlay");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 760);
        var title = Tr(p, "Title", "menuplay.title", 0, 300, TitleSize, Theme.Gold, 480);
        StarMarks(p, 190, 110, 90);
        Text(p, "Goal", "", 0, 80, BodySize, Theme.TextDim, 560);
        // Pre-game boosts, placed on the board at its first fill.
        Tr(p, "Boosts", "menuplay.boosts", 0, 20, CaptionSize, Theme.TextDim);
        BoostButtons.Create(p, "Boost1", BoostType.Packages, -150, -90, "menuplay.packages", BoostPicture(BoostType.Packages), 130);
        BoostButtons.Create(p, "Boost2", BoostType.Stripes, 0, -90, "menuplay.stripes", BoostPicture(BoostType.Stripes), 130);
        BoostButtons.Create(p, "Boost3", BoostType.Colorful_bomb, 150, -90, "menuplay.colour_bomb", BoostPicture(BoostType.Colorful_bomb), 130);
        Button(p, "Play", "menuplay.play", 0, -260, am.Play, 300, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        PlainButton(p, "Close", "✕", 264, 334, am.CloseMenu, 72, 72, Theme.Warning, Theme.ButtonWarningBottom);
        w.AddComponent(new MenuPlayView { Title = title });
    }

    private static void MenuPause(GameObject root)
    {
        var am = Window(root, "MenuPause");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 560, 560);
        Tr(p, "Title", "pause.title", 0, 200, TitleSize, Theme.Gold);
        Button(p, "Resume", "pause.resume", 0, 80, am.Play, 320, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        // It asks before it leaves; the tools still know it by where it leads.
        Button(p, "Quit", "pause.leave", 0, -50, am.LeaveLevel, 320, 96, op: nameof(AnimationManager.BackToMap));
        SwitchButton(p, am, "Sound", -95, -185);
        SwitchButton(p, am, "Music", 95, -185);
    }

    private static void MenuComplete(GameObject root)
    {
        var am = Window(root, "MenuComplete");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 700);
        Tr(p, "Title", "complete.title", 0, 270, TitleSize, Theme.Gold, 560);
        StarMarks(p, 140, 120, 100);
        Tr(p, "ScoreCaption", "complete.score", 0, 50, CaptionSize, Theme.TextDim);
        var score = Text(p, "Score", "", 0, 10, HeadingSize, Theme.Text, 400);
        Button(p, "Next", "complete.next", 0, -130, () => am.NextLevel_Replay("NextLevel"), 340, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom,
            nameof(AnimationManager.NextLevel_Replay));
        var map = Button(p, "Map", "complete.map", 0, -250, am.Next, 220, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        // The result card as a picture and a line on the clipboard: no account or network needed. While it is
        // offered the two share the row as equals; without it the map button is centred.
        var share = Button(p, "Share", "complete.share", ShareRowX, -250, () => InitScript.Instance?.ShareResult(), 220, 84,
            op: nameof(InitScript.ShareResult)).GameObject;
        w.AddComponent(new ResultView { ScoreLabel = score, Won = true, MapButton = map, ShareButton = share });
    }

    private static void MenuFailed(GameObject root)
    {
        var am = Window(root, "MenuFailed");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 700);
        Tr(p, "Title", "failed.title", 0, 270, TitleSize, Theme.Warning, 560);
        var score = Text(p, "Score", "", 0, 170, HeadingSize, Theme.Text, 560);
        // What was missing: the goal, then the first star's score.
        for (int n = 1; n <= 2; n++)
        {
            float y = n == 1 ? 80 : 10;
            Tr(p, "TargetCaption" + n, n == 1 ? "failed.goal" : "failed.first_star", -60, y, BodySize, Theme.Text, 300);
            Text(p, "TargetCheck" + n, "✔", 150, y, HeadingSize, Theme.ButtonGreen, 80).GameObject.SetActive(false);
            Text(p, "TargetUnCheck" + n, "✘", 150, y, HeadingSize, Theme.Warning, 80).GameObject.SetActive(false);
        }
        // The life the attempt took is not given back: say so before the player tries again.
        Tr(p, "LifeSpent", "failed.life_spent", 0, -52, CaptionSize, Theme.TextDim, 560);
        Button(p, "Replay", "failed.replay", 0, -140, () => am.NextLevel_Replay("Replay"), 340, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom,
            nameof(AnimationManager.NextLevel_Replay));
        Button(p, "Map", "failed.map", 0, -250, am.Next, 240, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        w.AddComponent(new ResultView { ScoreLabel = score, Won = false });
    }

    /// <summary>How far from the middle the map and share buttons stand when both are shown.</summary>
    public const float ShareRowX = 125;

    /// <summary>Three dim star slots, and over them the gold star marks "Star1".."Star3" the window shows and hides.</summary>
    private static void StarMarks(GameObject panel, float y, float gap, float size)
    {
        // The slots are made before the gold marks so that the marks lie over them. A gap of 110
        // puts the three at x = -110, 0 and 110, and both loops must use the same formula to line
        // up.
        for (int i = 1; i <= 3; i++) Text(panel, "StarSlot" + i, "★", (i - 2) * gap, y, size, Theme.StarOff, gap);
        for (int i = 1; i <= 3; i++) Text(panel, "Star" + i, "★", (i - 2) * gap, y, size, Theme.Gold, gap);
    }

    /// <summary>Load the level in "OpenLevel" and show the pre-play menu, as a tap on the map does.</summary>
    public static void OpenMenuPlay() => InitScript.Instance?.OpenMenuPlay(LevelManager.THIS.World.Services.Store.GetInt("OpenLevel"));
}

/// <summary>Fills the pre-play menu from the level just loaded.</summary>
public sealed class MenuPlayView : Behaviour
{
    public UiText Title = null!;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        var store = World.Services.Store;
        int level = Math.Max(1, lm.openLevel);
        Title.Say("menuplay.level", level);
        var panel = GameObject.Find("Image")!;
        ResultView.ColourStars(panel, store.GetInt(InitScript.GetLevelKey(level)));
        var goal = panel.Find("Goal")!.GetComponent<UiText>()!;
        if (lm.levelLoaded) goal.Say(() => GoalText.Describe(lm));
        else goal.Show("");
    }
}

/// <summary>Shows the result of the level on the complete and failed menus.</summary>
public sealed class ResultView : Behaviour
{
    public UiText ScoreLabel = null!;
    public bool Won;
    /// <summary>The complete menu's row of map and share buttons: side by side, or the map alone in the middle.</summary>
    public GameObject? MapButton, ShareButton;

    protected override void LateUpdate()
    {
        if (MapButton == null || ShareButton == null) return;
        float x = ShareButton.ActiveSelf ? -Windows.ShareRowX : 0;
        if (MapButton.LocalPosition.X != x) MapButton.LocalPosition = MapButton.LocalPosition with { X = x };
    }

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        // The won menu counts its score up once it has opened.
        if (Won) ScoreLabel.Show("0");
        else ScoreLabel.Say("failed.score", LevelManager.Score);
        // Only the complete menu has star marks. On the failed panel ColourStars would look for a
        // "Star1" that was never built.
        if (Won) ColourStars(GameObject.Find("Image")!, lm.stars);
    }

    /// <summary>The panel's marks "Star1".."Star3": gold up to the stars won, dim after.</summary>
    public static void ColourStars(GameObject panel, int stars)
    {
        // Every mark is coloured on each call, so no gold is left from an earlier result: 2 stars
        // give gold, gold, dim, and 0 dims all three.
        for (int i = 1; i <= 3; i++)
            panel.Find("Star" + i)!.GetComponent<UiText>()!.Color = i <= stars ? Theme.Gold : Theme.StarOff;
    }
}
