using System.Globalization;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

// The smaller windows: settings, quit, notices, and the shops and wheel whose offers come with the economy.
public static partial class Windows
{
    private static void Settings(GameObject root)
    {
        var (am, p) = Dialog(root, "Settings", "Settings", 600, 1000, a => a.CloseMenu1());
        SwitchButton(p, am, "Sound", "Sound", -100, 330);
        SwitchButton(p, am, "Music", "Music", 100, 330);
        AnalyticsSwitch.Build(p, 0, 235, 300, 80);
        DisplaySwitch.BuildAll(p, 130, 92);
        var version = Text(p, "versionNum", "", 0, -250, CaptionSize, Theme.TextDim, 540);
        var id = Text(p, "parseID", "", 0, -290, CaptionSize, Theme.TextDim, 540);
        Button(p, "Done", "Done", 0, -390, am.CloseMenu1, 260, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        am.GameObject.AddComponent(new SettingMenu { versionNum = version, parseID = id });
    }

    private static void Quit(GameObject root)
    {
        var (am, p) = Dialog(root, "Quit", "Quit Glint?", 560, 440, a => a.QuitNo());
        p.Find("Close")!.GetComponent<UiButton>()!.Operation = nameof(AnimationManager.QuitNo);
        Lines(p, "Message", 60, 500, "Your progress is saved.");
        Button(p, "Yes", "Quit", -120, -120, am.QuitGame, 200, 88, Theme.Warning, Theme.ButtonWarningBottom);
        Button(p, "No", "Stay", 120, -120, am.QuitNo, 200, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void RateUsMenu(GameObject root)
    {
        var (am, p) = Dialog(root, "RateUsMenu", "Enjoying Glint?", 600, 520);
        Text(p, "Stars", "★★★★★", 0, 100, 64, Theme.Gold, 500);
        Lines(p, "Message", 10, 540, "Tell others with a rating.");
        Button(p, "Rate", "Rate", -120, -160, () => { am.RateUs(); am.CloseMenu(); }, 210, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom,
            nameof(AnimationManager.RateUs));
        Button(p, "Later", "Later", 120, -160, am.CloseMenu, 210, 88, Theme.ButtonBlue, Theme.ButtonBlueBottom);
    }

    private static void NetworFailed(GameObject root)
    {
        var (am, p) = Dialog(root, "NetworFailed", "No connection", 580, 440, a => a.CloseMenu1(), Theme.Warning);
        Lines(p, "Message", 50, 520, "Check your network", "and try again.");
        Button(p, "Ok", "Ok", 0, -140, am.CloseMenu1, 220, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void MenuPreGameOver(GameObject root)
    {
        var (am, p) = Dialog(root, "MenuPreGameOver", "Last chance!", 600, 520, null, Theme.Warning);
        Lines(p, "Message", 90, 540, "Keep playing this board?");
        var buy = Button(p, "Play", "", 0, -40, am.Play, 380, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
        Text(buy, "Caption", "Continue", -50, 2, BodySize, Theme.Text, 220);
        Image(buy, "Gem", GameSprites.Gem, 100, 2, 44, 44);
        Text(buy, "Price", "12", 150, 2, BodySize, Theme.Gold, 70);
        Lines(p, "GiveUp", -170, 540, "Close to end the level");
    }

    private static void BoostInfo(GameObject root)
    {
        var (_, p) = Dialog(root, "BoostInfo", "Boosts", 640, 900);
        (Sprite sprite, string name, string text)[] rows =
        {
            (GameSprites.Package(0), "Packages", "packages on the board at the start"),
            (GameSprites.StripedH(3), "Stripes", "striped pieces at the start"),
            (GameSprites.ColorBomb, "Colour bomb", "a colour bomb at the start"),
            (GameSprites.StarFilled, "Extra moves", "more moves, or more seconds"),
            (GameSprites.Burst(0), "Bomb", "destroys the next piece you tap"),
            (GameSprites.ReplaceFlash, "Colour change", "new colours around a tapped piece"),
            (GameSprites.Selection, "Free swap", "one swap that needs no line"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 300 - i * 100;
            var row = Panel(p, "Row" + (i + 1), 0, y, 580, 90, Theme.Inset, Theme.Inset, 20);
            Image(row, "Icon", rows[i].sprite, -240, 0, 70, 70);
            Text(row, "Name", rows[i].name, 45, 18, BodySize, Theme.Gold, 460, TextAlign.Left);
            Text(row, "About", rows[i].text, 45, -20, CaptionSize, Theme.TextDim, 460, TextAlign.Left);
        }
    }

    private static void CrossPromotion(GameObject root)
    {
        var (am, p) = Dialog(root, "CrossPromotion", "More games", 600, 560);
        for (int i = 0; i < 3; i++) Image(p, "Piece" + (i + 1), GameSprites.Piece(i * 2), (i - 1) * 120, 90, 96, 96);
        Lines(p, "Message", -20, 540, "More puzzles from our studio.");
        Button(p, "Open", "Show me", 0, -160, am.MoreGamesLink, 280, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void LoginFBMenu(GameObject root)
    {
        var (_, p) = Dialog(root, "LoginFBMenu", "Play with friends", 600, 500);
        Lines(p, "Message", 70, 540, "Sign in to see your friends", "on the map.");
        Button(p, "Login", "Sign in", 0, -150, () => InitScript.Instance?.FaceBookLogin(), 280, 90, Theme.ButtonBlue, Theme.ButtonBlueBottom,
            nameof(InitScript.FaceBookLogin));
    }

    private static void FacebookInviteMenu(GameObject root)
    {
        // The frame only: the friends list, its switches and buttons are the social scene's (Social.InviteMenu).
        Dialog(root, "FacebookInviteMenu", "Invite friends", 640, 1000);
    }
}
