using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>"CanvasGlobal": the windows of the game, each a hidden child until it is shown.</summary>
public static partial class Windows
{
    public static GameObject BuildCanvasGlobal(World world)
    {
        var root = Canvas(world, "CanvasGlobal", 20);
        MainMenu(root);
        Loading(root);
        var blank = Node(root, "BlankLoading");
        blank.AddComponent(new UiImage { Size = new System.Numerics.Vector2(2000, 3000), Color = Color.Clear });
        blank.SetActive(false);
        MenuPlay(root);
        MenuPause(root);
        MenuComplete(root);
        MenuFailed(root);
        PreFailed(root);
        // Under the shops, so the gem shop opened from the ticket popup is drawn over the wheel.
        BuyTicketsPopup(root, PrizeWheelWindow(root));
        BoostShop(root);
        LiveShop(root);
        GemsShop(root);
        RewardNotice(root);
        SimpleWindow(root, "RateUsMenu", "Enjoying Glint?");
        DialogWindow.Build(root);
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

    private static void MainMenu(GameObject root)
    {
        var am = Window(root, "MainMenu");
        var w = am.GameObject;
        for (int i = 0; i < 6; i++)
            Image(w, "Piece" + i, GameSprites.Piece(i), (i - 2.5f) * 100, 40 + (i % 2) * 24, 96, 96);
        var title = Text(w, "Title", "Glint", 0, 260, 150, Theme.Gold, 700);
        title.OutlineColor = Theme.TitleOutline;
        Text(w, "Subtitle", "a match-three puzzle", 0, 150, 40, Theme.TextDim);
        Button(w, "Play", "Play", 0, -80, am.GoToMap, 340, 110);
    }

    private static void Loading(GameObject root)
    {
        var am = Window(root, "Loading", 0.6f);
        am.PlayOnEnable = false;
        var w = am.GameObject;
        w.AddComponent(new UiImage { Size = new System.Numerics.Vector2(2000, 3000), Color = Theme.Night });
        Text(w, "Label", "Loading...", 0, 0, 48, Theme.TextDim);
    }

    private static void SimpleWindow(GameObject root, string name, string title)
    {
        var am = Window(root, name);
        Shade(am.GameObject);
        var p = Panel(am.GameObject, "Image", 0, 0, 600, 520);
        Text(p, "Title", title, 0, 190, 52, Theme.Gold);
        Button(p, "Close", "Close", 0, -170, am.CloseMenu);
    }
}

public static partial class Windows
{
    // The continue offer: a banner with the missing conditions, a buy button priced in gems, the
    // rewarded video and a give-up button. The banner's clip stops half-way at WaitForGiveUp.
    private static void PreFailed(GameObject root)
    {
        var am = Window(root, "PreFailed");
        am.HoldOpen = true;
        var w = am.GameObject;
        Shade(w);
        var banner = Panel(w, "Banner", 0, 150, 620, 440);
        var title = Text(banner, "Title", "Out of moves!", 0, 150, 56, Theme.Warning);
        var targets = Node(banner, "Targets", 0, -10);
        for (int n = 1; n <= 2; n++)
        {
            float y = n == 1 ? 50 : -40;
            Text(targets, "Caption" + n, n == 1 ? "Goal" : "Score", -60, y, 40, Theme.Text, 260);
            Text(targets, "TargetCheck" + n, "✔", 120, y, 52, Theme.ButtonGreen, 80);
            Text(targets, "TargetUnCheck" + n, "✘", 120, y, 52, Theme.Warning, 80);
        }
        // The offer sits on its own panel under the banner, so the buttons never float over the board.
        Panel(w, "Offer", 0, -270, 560, 420, Theme.OfferTop, Theme.OfferBottom);
        GameObject? buy = null;
        buy = Button(w, "Buy", "", 0, -150, () => am.BuyFailed(buy!), 460, 110, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
        // The picture says what is bought: a piece for moves, a clock for seconds.
        var picture = Image(buy, "Icon", Scenes.GameSprites.Piece(4), -180, 2, 56, 56);
        // The caption and the price are written from the level manager's values each time the offer opens.
        var caption = Text(buy, "Caption", "", -40, 2, 38, Theme.Text, 230);
        Image(buy, "Gem", Scenes.GameSprites.Gem, 120, 2, 44, 44);
        Text(buy, "Price", "", 172, 2, 42, Theme.Gold, 80);
        var video = Button(w, "Video", "Watch a video", 0, -270, am.ShowAds, 340, 90, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        video.SetActive(false);
        Button(w, "GiveUp", "Give up", 0, -390, () => am.GiveUp(), 260, 80, Theme.Warning, Theme.ButtonWarningBottom);
        w.AddComponent(new PreFailed
        {
            buyButton = picture, buyCaption = caption, title = title,
            buyButtons = new Sprite?[] { Scenes.GameSprites.Piece(4), Scenes.GameSprites.Of(Art.ArtKind.IconClock) },
        });

        var anim = banner.AddComponent<Animator>();
        var clip = new AnimationClip(AnimationManager.BannerFailedClip, 0.95f);
        clip.SetCurve(AnimTarget.PositionY, AnimationCurve.SmoothCurve(new Keyframe(0, 900), new Keyframe(0.45f, 150), new Keyframe(0.5f, 150), new Keyframe(0.95f, 1100)));
        clip.SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(0.6f, 1), new Keyframe(0.95f, 0)));
        clip.AddEvent(0.5f, _ => am.WaitForGiveUp(), "WaitForGiveUp");
        clip.AddEvent(0.95f, _ => am.OnFinished(), "OnFinished");
        anim.AddClip(clip);
    }
}
