using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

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
        var title = Tr(banner, "Title", "prefailed.out_of_moves", 0, 150, 56, Theme.Warning);
        var targets = Node(banner, "Targets", 0, -10);
        for (int n = 1; n <= 2; n++)
        {
            float y = n == 1 ? 50 : -40;
            Tr(targets, "Caption" + n, n == 1 ? "prefailed.goal" : "prefailed.score", -60, y, 40, Theme.Text, 260);
            Text(targets, "TargetCheck" + n, "✔", 120, y, 52, Theme.ButtonGreen, 80);
            Text(targets, "TargetUnCheck" + n, "✘", 120, y, 52, Theme.Warning, 80);
        }
        // The offer sits on its own panel under the banner, so the buttons never float over the board.
        Panel(w, "Offer", 0, -270, 560, 420, Theme.OfferTop, Theme.OfferBottom);
        GameObject? buy = null;
        buy = Button(w, "Buy", "", 0, -150, () => am.BuyFailed(buy!), 460, 110, Theme.ButtonGreen, Theme.ButtonGreenBottom, nameof(AnimationManager.BuyFailed)).GameObject;
        // The picture says what is bought: a piece for moves, a clock for seconds.
        var picture = Image(buy, "Icon", BoostPicture(BoostType.ExtraMoves), -180, 2, 56, 56);
        // The caption and the price are written from the level manager's values each time the offer opens.
        var caption = Text(buy, "Caption", "", -40, 2, 38, Theme.Text, 230);
        Image(buy, "Gem", Scenes.GameSprites.Gem, 120, 2, 44, 44);
        Text(buy, "Price", "", 172, 2, 42, Theme.Gold, 80);
        var video = Button(w, "Video", "common.watch_video", 0, -270, am.ShowAds, 340, 90, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        video.SetActive(false);
        Button(w, "GiveUp", "prefailed.give_up", 0, -390, () => am.GiveUp(), 260, 80, Theme.Warning, Theme.ButtonWarningBottom);
        w.AddComponent(new PreFailed
        {
            buyButton = picture, buyCaption = caption, title = title,
            buyButtons = new Sprite?[] { BoostPicture(BoostType.ExtraMoves), BoostPicture(BoostType.ExtraTime) },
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
