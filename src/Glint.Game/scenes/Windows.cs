using System.Numerics;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>"CanvasGlobal": the windows of the game, each a hidden child until it is shown.</summary>
public static partial class Windows
{
    // The windows' text sizes are the interface's type scale.
    private const float TitleSize = TypeScale.Title, HeadingSize = TypeScale.Heading, BodySize = TypeScale.Body, CaptionSize = TypeScale.Caption;

    public static GameObject BuildCanvasGlobal(World world)
    {
        var root = Canvas(world, "CanvasGlobal", 20);
        var gui = root.AddComponent<GUIEvents>();
        // Windows later in the list draw over earlier ones: the shops over the menus, the notices over all.
        MainMenu(root, gui);
        MenuPlay(root);
        MenuPause(root);
        MenuComplete(root);
        MenuFailed(root);
        PreFailed(root);
        MenuPreGameOver(root);
        Tutorial(root);
        TutorialGame(root);
        Settings(root);
        BoostInfo(root);
        BoostShop(root);
        LiveShop(root);
        BuyTicketsPopup(root, PrizeWheelWindow(root));
        GemsShop(root);
        RewardNotice(root);
        RateUsMenu(root);
        CrossPromotion(root);
        LoginFBMenu(root);
        FacebookInviteMenu(root);
        NetworFailed(root);
        Quit(root);
        Loading(root);
        var blank = Node(root, "BlankLoading");
        blank.AddComponent(new UiImage { Size = new Vector2(2000, 3000), Color = Color.Clear });
        DialogWindow.Build(root);
        root.AddComponent<CloseBadges>();
        foreach (var w in root.Children)
            if (w.Name != "Loading") w.SetActive(false);
        return root;
    }

    private static AnimationManager Window(GameObject root, string name, float openSeconds = 0.3f)
    {
        var w = Node(root, name);
        var am = new AnimationManager { OpenSeconds = openSeconds };
        w.SetActive(false);
        w.AddComponent(am);
        return am;
    }

    private static LevelManager LM => LevelManager.THIS;

    /// <summary>Half the height of a panel whose top edge comes up among the map's bars.</summary>
    private const float TallPanelHalf = 480;

    /// <summary>A modal window: the shade, the panel "Image" with its title, and a close button in the corner.</summary>
    private static (AnimationManager am, GameObject panel) Dialog(GameObject root, string name, string title, float w, float h,
        Action<AnimationManager>? close = null, Color? titleColor = null)
    {
        var am = Window(root, name);
        Shade(am.GameObject);
        var p = Panel(am.GameObject, "Image", 0, 0, w, h);
        Tr(p, "Title", title, 0, h / 2 - 68, TitleSize, titleColor ?? Theme.Gold, w - 60);
        var onClose = close == null ? (Action)am.CloseMenu : () => close(am);
        // The close badge sits on the panel's corner, clear of the title; on a panel that reaches up to the bars
        // over the map it sits inside the corner, so it never stands on a button of theirs.
        float inset = h / 2 >= TallPanelHalf ? 46 : 22;
        PlainButton(p, "Close", "✕", w / 2 - inset, h / 2 - inset, onClose, 72, 72, Theme.Warning, Theme.ButtonWarningBottom,
            close == null ? nameof(AnimationManager.CloseMenu) : nameof(AnimationManager.CloseMenu1));
        return (am, p);
    }

    /// <summary>Lines of body text down the panel (the texts of the keys), each kept to the panel's width.</summary>
    private static void Lines(GameObject panel, string name, float top, float width, params string[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            Tr(panel, keys.Length == 1 ? name : name + (i + 1), keys[i], 0, top - i * 48, BodySize, Theme.Text, width);
    }

    private static void MainMenu(GameObject root, GUIEvents gui)
    {
        var am = Window(root, "MainMenu");
        var w = am.GameObject;
        w.AddComponent(new UiImage { Size = new Vector2(2000, 3000), Color = Theme.Night });
        Image(w, "Backdrop", GameSprites.Of(Art.ArtKind.Background), 0, 0, 720, 1280);
        for (int i = 0; i < 6; i++)
            Image(w, "Piece" + i, GameSprites.Piece(i), (i - 2.5f) * 100, 340 + (i % 2) * 24, 96, 96);
        var title = Text(w, "Title", "Glint", 0, 200, 150, Theme.Gold, 700);
        title.OutlineColor = Theme.TitleOutline;
        Tr(w, "Subtitle", "menu.subtitle", 0, 90, HeadingSize, Theme.TextDim);
        Button(w, "Play", "menu.play", 0, -60, am.GoToMap, 340, 110, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(w, "Info", "menu.how_to_play", 0, -190, am.Info, 340, 90);
        // Settings from here come back here: the menu steps aside while they are open.
        Button(w, "Settings", "menu.settings", 0, -300, () => { gui.Settings(); w.SetActive(false); }, 340, 90, op: nameof(GUIEvents.Settings));
        SwitchButton(w, am, "Sound", -95, -430);
        SwitchButton(w, am, "Music", 95, -430);
        // The working sign-in of the player record, not the map's logging stand-in.
        // The level studio, for players who draw their own levels; its levels never join the map.
        var door = w.AddComponent<Glint.Game.Studio.StudioDoor>();
        Button(w, "LevelStudio", "menu.level_studio", 230, 580, door.OpenStudio, 220, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Button(w, "FB_LOGINBTN", "signin.button", 0, -550, () => InitScript.Instance?.FaceBookLogin(), 260, 76, Theme.ButtonBlue, Theme.ButtonBlueBottom,
            nameof(InitScript.FaceBookLogin));
    }

    /// <summary>A sound or music switch: a button with an off-mark "SoundOff" / "MusicOff" shown while it is off.</summary>
    private static void SwitchButton(GameObject parent, AnimationManager am, string name, float x, float y)
    {
        GameObject? off = null;
        bool sound = name == "Sound";
        var b = Button(parent, name, sound ? "switch.sound" : "switch.music", x, y, () => { if (sound) am.SoundOff(off!); else am.MusicOff(off!); }, 170, 80,
            Theme.ButtonBlue, Theme.ButtonBlueBottom, sound ? nameof(AnimationManager.SoundOff) : nameof(AnimationManager.MusicOff));
        var mark = Node(b.GameObject, name + "Off");
        mark.AddComponent(new UiImage { Size = new Vector2(170, 80), Color = Theme.SwitchOff, CornerRadius = 40, RaycastTarget = false });
        Tr(mark, "Label", sound ? "switch.sound_off" : "switch.music_off", 0, 2, CaptionSize, Theme.TextDim, 160);
        mark.SetActive(false);
        off = mark;
    }

    private static void Loading(GameObject root)
    {
        var am = Window(root, "Loading", 0.3f);
        am.PlayOnEnable = false;
        var w = am.GameObject;
        w.AddComponent(new UiImage { Size = new Vector2(2000, 3000), Color = Theme.Night });
        var logo = Text(w, "Logo", "Glint", 0, 160, 130, Theme.Gold, 700);
        logo.OutlineColor = Theme.TitleOutline;
        var image = Node(w, "LoadingImage", 0, -60);
        image.AddComponent(new UiImage { Size = new Vector2(460, 28), Color = Theme.PanelBottom, CornerRadius = 14, RaycastTarget = false });
        var fill = Node(image, "Mask");
        var mask = fill.AddComponent(new UiImage { Size = new Vector2(460, 28), Color = Theme.Gold, CornerRadius = 14, RaycastTarget = false, FillAmount = 0 });
        var label = Text(w, "Label", "", 0, -130, BodySize, Theme.TextDim).Say("loading.percent", 0);
        w.AddComponent(new LoadingProgress
        {
            loadingStatus = label, loadingMask = mask, loadingImage = image, doLoadNextFrame = true,
            steps = LoadingSteps,
        });
    }

    // The map's level list, read behind the cover in a dozen steps (a frame each) until the first missing level,
    // so the map opens at once and the bar moves steadily whatever the number of levels.
    private static IReadOnlyList<Action> LoadingSteps()
    {
        const int stepCount = 12;
        int perStep = (MapScreen.MaxLevels + stepCount - 1) / stepCount;
        bool ended = false;
        var steps = new List<Action>();
        for (int first = 1; first <= MapScreen.MaxLevels; first += perStep)
        {
            int from = first;
            steps.Add(() =>
            {
                for (int n = from; n < from + perStep && !ended; n++)
                    if (!LevelManager.THIS.LevelExists(n)) ended = true;
            });
        }
        return steps;
    }

}
