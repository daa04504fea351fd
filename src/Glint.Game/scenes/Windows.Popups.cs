/*
 * Builds the objects of the smaller menu windows: settings, quit, rating, network notice, continue
 * offer, boost list, promotion, sign-in and invite. Each builder hands its root to Dialog, takes
 * back the window's AnimationManager and the panel, and fills that panel through the UiBuilder
 * helpers, with positions measured from the panel's centre, y up. Buttons call methods of that
 * manager, or of InitScript for the sign-in. Where a button's action is a lambda, the operation
 * name is passed beside it, because only a method group can name itself.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

// The smaller windows: settings, quit, notices, and the shops and wheel whose offers come with the economy.
public static partial class Windows
{
    // The settings' rows, top to bottom; the panel grows with them, so a new row is one more line here.
    private static readonly (string name, Action<GameObject, AnimationManager, float> build)[] SettingsRows =
    {
        ("Switches", (p, am, y) => { SwitchButton(p, am, "Sound", -100, y); SwitchButton(p, am, "Music", 100, y); }),
        ("Language", (p, _, y) => LanguageSwitch.Build(p, 0, y, 300, 80)),
        ("Analytics", (p, _, y) => AnalyticsSwitch.Build(p, 0, y, 300, 80)),
        ("ReducedMotion", (p, _, y) => DisplaySwitch.Build(p, "ReducedMotion", DisplaySettings.ReducedMotion, "settings.reduced_motion", y)),
        ("HighContrast", (p, _, y) => DisplaySwitch.Build(p, "HighContrast", DisplaySettings.HighContrast, "settings.high_contrast", y)),
        ("ColorBlind", (p, _, y) => DisplaySwitch.Build(p, "ColorBlind", DisplaySettings.ColorBlind, "settings.color_blind", y)),
        ("FullScreen", (p, _, y) => DisplaySwitch.Build(p, "FullScreen", DisplaySettings.FullScreen, "settings.full_screen", y)),
    };

    /// <summary>
    /// Used both for the panel's height and for the step from row to row, so the two stay in
    /// agreement when it changes.
    /// </summary>
    private const float SettingsRowGap = 94;

    private static void Settings(GameObject root)
    {
        // Title above the rows; the version lines and the done button below them.
        const float head = 190, foot = 280;
        // With seven rows this is 190 + 7 × 94 + 280 = 1128.
        float h = head + SettingsRows.Length * SettingsRowGap + foot;
        // The close action receives the manager as its parameter because am is not assigned until
        // Dialog has returned.
        var (am, p) = Dialog(root, "Settings", "settings.title", 600, h, a => a.CloseMenu1());
        // Seven rows run from 374 down to -190 and leave y at -284, which puts the version lines
        // at -274 and -324 and the done button at -479.
        float y = h / 2 - head;
        foreach (var (_, build) in SettingsRows)
        {
            build(p, am, y);
            y -= SettingsRowGap;
        }
        // The version lines stand where the next row would.
        var version = Text(p, "versionNum", "", 0, y + 10, CaptionSize, Theme.TextDim, 540);
        var id = Text(p, "parseID", "", 0, y - 40, CaptionSize, Theme.TextDim, 540);
        Button(p, "Done", "common.done", 0, -h / 2 + 85, am.CloseMenu1, 260, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        // Both labels are created empty and handed to SettingMenu; their text is not set here.
        am.GameObject.AddComponent(new SettingMenu { versionNum = version, parseID = id });
    }

    private static void Quit(GameObject root)
    {
        var (am, p) = Dialog(root, "Quit", "quit.title", 560, 440, a => a.QuitNo());
        // Dialog got the close action as a lambda, whose method name does not read QuitNo, so the
        // operation is set by hand. This needs a child "Close" carrying a UiButton; without one it
        // throws while the window is built.
        p.Find("Close")!.GetComponent<UiButton>()!.Operation = nameof(AnimationManager.QuitNo);
        Lines(p, "Message", 60, 500, "quit.message");
        Button(p, "Yes", "quit.yes", -120, -120, am.QuitGame, 200, 88, Theme.Warning, Theme.ButtonWarningBottom);
        Button(p, "No", "quit.no", 120, -120, am.QuitNo, 200, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void RateUsMenu(GameObject root)
    {
        var (am, p) = Dialog(root, "RateUsMenu", "rate.title", 600, 520);
        Text(p, "Stars", "★★★★★", 0, 100, 64, Theme.Gold, 500);
        Lines(p, "Message", 10, 540, "rate.message");
        // One press does two things, rating and then closing, so it has to be a lambda and is
        // given RateUs as its operation.
        Button(p, "Rate", "rate.yes", -120, -160, () => { am.RateUs(); am.CloseMenu(); }, 210, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom,
            nameof(AnimationManager.RateUs));
        Button(p, "Later", "rate.later", 120, -160, am.CloseMenu, 210, 88, Theme.ButtonBlue, Theme.ButtonBlueBottom);
    }

    private static void NetworFailed(GameObject root)
    {
        var (am, p) = Dialog(root, "NetworFailed", "network.title", 580, 440, a => a.CloseMenu1(), Theme.Warning);
        Lines(p, "Message", 50, 520, "network.message1", "network.message2");
        Button(p, "Ok", "common.ok", 0, -140, am.CloseMenu1, 220, 88, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void MenuPreGameOver(GameObject root)
    {
        var (am, p) = Dialog(root, "MenuPreGameOver", "pregameover.title", 600, 520, null, Theme.Warning);
        Lines(p, "Message", 90, 540, "pregameover.message");
        // An empty label key makes Button add no "Label" child, which leaves room for a caption, a
        // gem and a price laid side by side. The caption's box ends at x = 60 and the gem starts
        // at 78.
        var buy = Button(p, "Play", "", 0, -40, am.Play, 380, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
        Tr(buy, "Caption", "pregameover.continue", -50, 2, BodySize, Theme.Text, 220);
        Image(buy, "Gem", GameSprites.Gem, 100, 2, 44, 44);
        Text(buy, "Price", "12", 150, 2, BodySize, Theme.Gold, 70);
        Lines(p, "GiveUp", -170, 540, "pregameover.give_up");
    }

    private static void BoostInfo(GameObject root)
    {
        var (_, p) = Dialog(root, "BoostInfo", "boostinfo.title", 640, 900);
        (Sprite sprite, string name, string text)[] rows =
        {
            (BoostPicture(BoostType.Packages), "boostinfo.packages", "boostinfo.packages_about"),
            (BoostPicture(BoostType.Stripes), "boostinfo.stripes", "boostinfo.stripes_about"),
            (BoostPicture(BoostType.Colorful_bomb), "boostinfo.colour_bomb", "boostinfo.colour_bomb_about"),
            (BoostPicture(BoostType.ExtraMoves), "boostinfo.extra_moves", "boostinfo.extra_moves_about"),
            (BoostPicture(BoostType.Bomb), "boostinfo.bomb", "boostinfo.bomb_about"),
            (BoostPicture(BoostType.Random_color), "boostinfo.colour_change", "boostinfo.colour_change_about"),
            (BoostPicture(BoostType.Hand), "boostinfo.free_swap", "boostinfo.free_swap_about"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Seven rows, 90 high and 100 apart, run from 300 down to -300. The panel's height is
            // fixed at 900, so unlike the settings it does not grow with the list.
            float y = 300 - i * 100;
            var row = Panel(p, "Row" + (i + 1), 0, y, 580, 90, Theme.Inset, Theme.Inset, 20);
            Image(row, "Icon", rows[i].sprite, -240, 0, 70, 70);
            // A box 460 wide centred on 45 starts at x = -185, just right of the icon, which ends
            // at -205.
            Tr(row, "Name", rows[i].name, 45, 18, BodySize, Theme.Gold, 460, TextAlign.Left);
            Tr(row, "About", rows[i].text, 45, -20, CaptionSize, Theme.TextDim, 460, TextAlign.Left);
        }
    }

    private static void CrossPromotion(GameObject root)
    {
        var (am, p) = Dialog(root, "CrossPromotion", "promo.title", 600, 560);
        // Takes pieces 0, 2 and 4 and centres them at x = -120, 0 and 120, with 24 pixels between
        // the pictures.
        for (int i = 0; i < 3; i++) Image(p, "Piece" + (i + 1), GameSprites.Piece(i * 2), (i - 1) * 120, 90, 96, 96);
        Lines(p, "Message", -20, 540, "promo.message");
        Button(p, "Open", "promo.open", 0, -160, am.MoreGamesLink, 280, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
    }

    private static void LoginFBMenu(GameObject root)
    {
        var (_, p) = Dialog(root, "LoginFBMenu", "friends.title", 600, 500);
        Lines(p, "Message", 70, 540, "friends.message1", "friends.message2");
        // InitScript.Instance is looked up at the press, not when the window is built; while it is
        // null the press does nothing.
        Button(p, "Login", "signin.button", 0, -150, () => InitScript.Instance?.FaceBookLogin(), 280, 90, Theme.ButtonBlue, Theme.ButtonBlueBottom,
            nameof(InitScript.FaceBookLogin));
    }

    private static void FacebookInviteMenu(GameObject root)
    {
        // The frame only: the friends list, its switches and buttons are the social scene's (Social.InviteMenu).
        Dialog(root, "FacebookInviteMenu", "invite.title", 640, 1000);
    }
}
