using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

public static partial class Windows
{
    // Characters of a boost's description a line of the shop holds (a bold line is about half an em a character).
    private const int DescriptionChars = (int)(580 / (30 * 0.5f));

    // Pack sizes and gem prices of the boost shop, the same three packs for every boost.
    private static readonly int[] PackCounts = { 1, 3, 5 };
    /// <summary>
    /// Paired by index with PackCounts, so a pack of 5 costs 40; the two arrays must keep the same
    /// length.
    /// </summary>
    private static readonly int[] PackPrices = { 10, 25, 40 };

    private static void BoostShop(GameObject root)
    {
        var am = Window(root, "BoostShop");
        var w = am.GameObject;
        Shade(w);
        // A little below the middle: the level's pause button in the corner above stays clear of the close badge.
        var p = Panel(w, "Image", 0, -60, 620, 840);
        Tr(p, "Title", "boostshop.title", 0, 352, 56, Theme.Gold, 480);
        var icon = Image(p, "Icon", null, -170, 250, 120, 120);
        var name = Text(p, "Boost", "", 60, 250, 46, Theme.Text, 380);
        // Two lines at most: the description is broken at spaces to the box's width.
        var description = Text(p, "Description", "", 0, 148, 30, Theme.TextDim, 580);
        description.Size = description.Size with { Y = 30 * 2.4f };
        for (int k = 1; k <= Progress.BoostShop.Packs; k++)
        {
            GameObject? pack = null;
            float y = 45 - (k - 1) * 110;
            pack = Button(p, "BuyBoost" + k.ToString(CultureInfo.InvariantCulture), "", 0, y,
                () => w.GetComponent<BoostShop>()!.BuyBoost(pack!), 460, 96, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
            Text(pack, "Count", "", -130, 2, 44, Theme.Text, 160);
            Image(pack, "Gem", GameSprites.Gem, 70, 2, 50, 50);
            Text(pack, "Price", "", 150, 2, 44, Theme.Gold, 120);
        }
        // Under the packs with a clear gap, inside the panel.
        VideoButton(w, p, -320, 120);
        PlainButton(p, "Close", "✕", 288, 398, am.CloseMenu, 72, 72, Theme.Warning, Theme.ButtonWarningBottom);
        var shop = w.AddComponent(new BoostShop { icon = icon, description = description });
        shop.Opened += type =>
        {
            name.Say(() => BoostName(type));
            string key = shop.boostProducts[(int)type].description;
            description.Say(() => DialogWindow.Wrap(Strings.Get(key), DescriptionChars));
        };
    }

    /// <summary>The boost's name; the extra boosts say how much they add, from the level manager's values.</summary>
    public static string BoostName(BoostType type) => type switch
    {
        BoostType.ExtraMoves => Strings.Format("boost.extra_moves", LM.ExtraBoostMoves),
        BoostType.ExtraTime => Strings.Format("boost.extra_time", LM.ExtraBoostSecs),
        BoostType.Packages => Strings.Get("boost.packages"),
        BoostType.Stripes => Strings.Get("boost.stripes"),
        BoostType.Colorful_bomb => Strings.Get("boost.colour_bomb"),
        BoostType.Bomb => Strings.Get("boost.bomb"),
        BoostType.Random_color => Strings.Get("boost.colour_change"),
        BoostType.Hand => Strings.Get("boost.free_swap"),
        _ => "",
    };

    /// <summary>One product per boost, in the order of the boost values; captions made from the level's values.</summary>
    public static void FillBoostProducts(GameObject canvasGlobal)
    {
        var shop = canvasGlobal.Find("BoostShop")?.GetComponent<BoostShop>();
        if (shop == null) return;
        // Clearing first keeps a repeated call from listing the boosts twice.
        shop.boostProducts.Clear();
        // The index is cast straight to BoostType, so a product's place in the list equals its
        // boost's numeric value; a new boost needs this bound raised as well as arms in the
        // switches.
        for (int i = 0; i < 8; i++)
        {
            var type = (BoostType)i;
            // Each product gets its own copies of the pack arrays, so changing one product's
            // prices leaves the others and the shared defaults alone.
            shop.boostProducts.Add(new BoostProduct
            {
                icon = BoostPicture(type),
                description = BoostDescription(type),
                count = (int[])PackCounts.Clone(),
                GemPrices = (int[])PackPrices.Clone(),
            });
        }
    }

    /// <summary>The one picture of each boost, wherever it is shown: shops, boost bars, the continue offer, the wheel.</summary>
    public static Sprite BoostPicture(BoostType type) => type switch
    {
        BoostType.ExtraMoves => GameSprites.Of(Art.ArtKind.IconMoves),
        BoostType.Packages => GameSprites.Package(0),
        BoostType.Stripes => GameSprites.StripedH(3),
        BoostType.ExtraTime => GameSprites.Of(Art.ArtKind.IconClock),
        BoostType.Bomb => GameSprites.Burst(0),
        BoostType.Colorful_bomb => GameSprites.ColorBomb,
        BoostType.Hand => GameSprites.Of(Art.ArtKind.IconSwap),
        _ => GameSprites.ReplaceFlash,
    };

    /// <summary>The key of the boost's description in the shop.</summary>
    public static string BoostDescription(BoostType type) => type switch
    {
        BoostType.ExtraMoves => "boost.extra_moves_about",
        BoostType.ExtraTime => "boost.extra_time_about",
        BoostType.Packages => "boost.packages_about",
        BoostType.Stripes => "boost.stripes_about",
        BoostType.Colorful_bomb => "boost.colour_bomb_about",
        BoostType.Bomb => "boost.bomb_about",
        BoostType.Hand => "boost.free_swap_about",
        _ => "boost.colour_change_about",
    };

    private static void LiveShop(GameObject root)
    {
        // The shared window frame: shade, panel, title and the close badge that calls CloseMenu.
        var (am, p) = Dialog(root, "LiveShop", "lifeshop.title", 600, 680);
        var w = am.GameObject;
        Image(p, "Heart", GameSprites.Heart, 0, 150, 130, 130);
        Tr(p, "NextLife", "lifeshop.next_life", 0, 60, 30, Theme.TextDim, 500);
        var timer = Text(p, "Timer", "", 0, 20, 38, Theme.Text, 500);
        timer.GameObject.AddComponent<LIFESAddCounter>();
        GameObject? buy = null;
        buy = Button(p, "BuyLife", "", 0, -95, () => am.BuyLife(buy), 420, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
        // The caption keeps clear of the pill's rounded end.
        Tr(buy, "Caption", "lifeshop.refill", -75, 2, 40, Theme.Text, 190);
        Image(buy, "Gem", GameSprites.Gem, 70, 2, 50, 50);
        Text(buy, "Price", "", 145, 2, 44, Theme.Gold, 110);
        VideoButton(w, p, -240, 145);
        w.AddComponent<LifeShop>();
    }

    private static void GemsShop(GameObject root)
    {
        var am = Window(root, "GemsShop");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 600, 640);
        Tr(p, "Title", "gemshop.title", 0, 250, 52, Theme.Gold, 540);
        Image(p, "Gem", GameSprites.Gem, 0, 135, 120, 120);
        Tr(p, "Info", "gemshop.info", 0, 30, 32, Theme.TextDim, 560);
        VideoButton(w, p, -95, 130);
        Button(p, "Close", "common.close", 0, -225, am.CloseMenu);
    }

    private static void RewardNotice(GameObject root)
    {
        var am = Window(root, "Reward");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 520, 540);
        Tr(p, "Title", "reward.title", 0, 200, 56, Theme.Gold, 460);
        var icon = Image(p, "Icon", GameSprites.Gem, 0, 70, 150, 150);
        // How much it paid, written when the reward is paid.
        var amount = Text(p, "Amount", "", 0, -45, TypeScale.Heading, Theme.Gold, 460);
        Button(p, "Close", "reward.close", 0, -175, am.CloseMenu, 260, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        w.AddComponent(new Reward { icon = icon, amount = amount, sprites = new Sprite?[] { GameSprites.Gem, GameSprites.Heart } });
    }

    // A rewarded-video button "Image/Video" on the window's panel, shown only while a video can be watched; without
    // it the panel gives up the room of its row.
    private static void VideoButton(GameObject w, GameObject panel, float y, float room)
    {
        var am = w.GetComponent<AnimationManager>()!;
        var video = Button(panel, "Video", "common.watch_video", 0, y, am.ShowAds, 340, 90, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        video.SetActive(false);
        w.AddComponent<VideoButtonSwitch>();
        w.AddComponent(new VideoRoom { Panel = panel, Video = video, Room = room });
    }
}

/// <summary>
/// Takes the video's row out of its panel while the video button is hidden: the panel keeps its top edge and its
/// contents their places on screen, what stands below the row moves up into it, and the bottom edge follows.
/// </summary>
public sealed class VideoRoom : Behaviour
{
    public GameObject Panel = null!, Video = null!;
    public float Room;
    private readonly List<(GameObject child, float y)> _laidOut = new();
    private UiImage _image = null!;
    private float _height, _videoY, _panelY;
    private int _shown = -1;

    protected override void Awake()
    {
        _image = Panel.GetComponent<UiImage>()!;
        _height = _image.Size.Y;
        _videoY = Video.LocalPosition.Y;
        _panelY = Panel.LocalPosition.Y;
        foreach (var child in Panel.Children)
            if (child != Video) _laidOut.Add((child, child.LocalPosition.Y));
    }

    protected override void LateUpdate()
    {
        int shown = Video.ActiveSelf ? 1 : 0;
        if (shown == _shown) return;
        _shown = shown;
        float cut = shown == 1 ? 0 : Room;
        _image.Size = _image.Size with { Y = _height - cut };
        Panel.LocalPosition = Panel.LocalPosition with { Y = _panelY + (cut / 2) };
        foreach (var (child, y) in _laidOut)
            child.LocalPosition = child.LocalPosition with { Y = y - (cut / 2) + (y < _videoY ? cut : 0) };
    }
}

/// <summary>Shows a window's video button only when a rewarded video can be watched.</summary>
public sealed class VideoButtonSwitch : Behaviour
{
    protected override void OnEnable()
    {
        var video = GameObject.Find("Image/Video");
        video?.SetActive(InitScript.Instance?.RewardedVideoReady == true);
    }
}
