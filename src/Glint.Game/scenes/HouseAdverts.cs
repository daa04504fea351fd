using System.Collections;
using System.Globalization;
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The stage of the embedded house adverts: an interstitial card that previews the next world of levels,
/// with a close button after two seconds, and a rewarded video panel whose countdown runs a ring of dots
/// and pays only when it completes. It keeps the house client's time in unscaled seconds, so a paused
/// level does not stop an advert.
/// </summary>
public sealed class HouseAdverts : Behaviour, IHouseAdvertStage
{
    public const int RingDots = 40;
    private const float RingRadius = 150;

    private GameObject _interstitial = null!, _rewarded = null!;
    private GameObject _close = null!, _rewardClose = null!;
    private UiText _closeIn = null!, _world = null!, _levels = null!, _kicker = null!, _call = null!, _count = null!, _prize = null!, _hint = null!;
    private UiImage _backdrop = null!;
    private readonly UiImage[] _ring = new UiImage[RingDots];
    private UiImage _prizePicture = null!;
    private readonly UiText[] _stops = new UiText[5];
    private HouseAdvertPlay? _playing;
    private Tween? _fade;
    /// <summary>
    /// Unscaled seconds since Play. Finish still reads it after the advert is cleared, to decide on
    /// the reward, so only Play sets it back to zero.
    /// </summary>
    private float _elapsed;
    // The whole seconds last written, so the labels are rebuilt once a second and not every frame.
    private int _shownSeconds = -1;

    /// <summary>The advert on screen, or null.</summary>
    public HouseAdvertPlay? Playing => _playing;

    public static HouseAdverts Build(World world)
    {
        var root = Canvas(world, "CanvasAdverts", 30);
        var stage = new HouseAdverts();
        // Both windows are built before the component is attached, so its callbacks find every
        // window field set.
        stage.BuildInterstitial(root);
        stage.BuildRewarded(root);
        root.AddComponent(stage);
        return stage;
    }

    private void BuildInterstitial(GameObject root)
    {
        var w = _interstitial = Node(root, "Interstitial");
        _backdrop = w.AddComponent(new UiImage { Size = new Vector2(720, 1280), Sprite = GameSprites.Background(1) });
        Tr(w, "Tag", "advert.tag", -300, 600, 28, Theme.TextDim, 140);
        var band = Panel(w, "Band", 0, 330, 640, 300, Theme.AdvertBand, Theme.AdvertBand, 36);
        _kicker = Tr(band, "Kicker", "advert.kicker", 0, 100, 34, Theme.TextDim);
        _world = Text(band, "World", "", 0, 20, 96, Theme.Gold, 600).Say("advert.world", 2);
        _world.OutlineColor = Theme.TitleOutline;
        _levels = Text(band, "Levels", "", 0, -90, 40, Theme.Text).Say("advert.levels", 31, 60);
        // A stretch of the next world's path: five level stops winding up the card.
        var path = Node(w, "Path", 0, -200);
        // The dotted trail first, so the stops sit on it.
        for (int d = 0; d < 32; d++)
        {
            float k = d / 8f;
            var dot = Node(path, "Trail" + d, MathF.Sin(k * 1.3f) * 190, -260 + k * 130);
            dot.AddComponent(new UiImage { Size = new Vector2(14, 14), Color = Theme.TextDim, CornerRadius = 7, RaycastTarget = false });
        }
        for (int i = 0; i < 5; i++)
        {
            float x = MathF.Sin(i * 1.3f) * 190, y = -260 + i * 130;
            var stop = Node(path, "Stop" + (i + 1), x, y);
            stop.AddComponent(new UiImage { Size = new Vector2(104, 104), Color = Theme.Button, GradientBottom = Theme.ButtonBottom, CornerRadius = 52, ShadowSize = 10, OutlineColor = Theme.Gold, OutlineWidth = 4 });
            _stops[i] = Text(stop, "Number", "", 0, 2, 44, Theme.Text, 100);
            Image(stop, "Piece", GameSprites.Piece(i % 6), x > 0 ? -96 : 96, 20, 64, 64);
        }
        _call = Tr(w, "Call", "advert.call", 0, -560, 38, Theme.Gold);
        _closeIn = Text(w, "CloseIn", "", 250, 600, 30, Theme.TextDim, 200);
        _close = PlainButton(w, "Close", "X", 290, 590, Finish, 84, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        w.SetActive(false);
    }

    private void BuildRewarded(GameObject root)
    {
        var w = _rewarded = Node(root, "Rewarded");
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 820, Theme.PanelTop with { A = 1 }, Theme.PanelBottom with { A = 1 }, 44);
        p.GetComponent<UiImage>()!.ShadowSize = 28;
        Tr(p, "Tag", "advert.tag", -250, 360, 28, Theme.TextDim, 140);
        Tr(p, "Title", "advert.watch_to_earn", 0, 320, 52, Theme.Gold);
        _prize = Text(p, "Prize", "", 0, 250, 40, Theme.Text);
        var ring = Node(p, "Ring", 0, 20);
        for (int i = 0; i < RingDots; i++)
        {
            float a = MathF.PI / 2 - i * MathF.Tau / RingDots;
            var dot = Node(ring, "Dot" + i, MathF.Cos(a) * RingRadius, MathF.Sin(a) * RingRadius);
            _ring[i] = dot.AddComponent(new UiImage { Size = new Vector2(20, 20), Color = Theme.RingTrack, CornerRadius = 10, RaycastTarget = false });
        }
        // The picture of what the video pays, set as it opens.
        _prizePicture = Image(ring, "Picture", GameSprites.Gem, 0, 60, 90, 90);
        _count = Text(ring, "Count", "5", 0, -40, 88, Theme.Text, 260);
        _count.OutlineColor = Theme.TitleOutline;
        _hint = Text(p, "Hint", "", 0, -230, 30, Theme.TextDim, 560);
        _rewardClose = Button(p, "Close", "common.close", 0, -320, Finish, 260, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        w.SetActive(false);
    }

    protected override void Awake()
    {
        // The back key belongs to an advert on screen before anything beneath it, dialogs included.
        var dialogs = World.Services.Dialogs;
        // Keeps the handler found here and calls it only when no advert is playing. This must run
        // after DialogWindow's Awake, which assigns Back outright and would drop this link from
        // the chain.
        var beneath = dialogs.Back;
        dialogs.Back = () => OnBack() || beneath?.Invoke() == true;
    }

    /// <summary>Closes a rewarded video (unpaid) or an interstitial whose close button is there; swallows the key meanwhile.</summary>
    private bool OnBack()
    {
        var play = _playing;
        if (play == null) return false;
        if (play.Kind == HouseAdvertKind.Rewarded || _close.ActiveSelf) Finish();
        return true;
    }

    public void After(float seconds, Action action) => StartCoroutine(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    public void Play(HouseAdvertPlay play)
    {
        // An advert still running is ended unpaid before it is replaced, so its owner gets an
        // answer.
        _playing?.Finish(false);
        _playing = play;
        _elapsed = 0;
        // No countdown yields -1, so the first Update always writes the label.
        _shownSeconds = -1;
        if (play.Kind == HouseAdvertKind.Interstitial) OpenInterstitial();
        else OpenRewarded(play);
        Log.Info($"house advert {play.UnitId} on screen");
    }

    private void OpenInterstitial()
    {
        int unlocked = Math.Max(1, World.Services.Store.GetInt("CurrentUnlockedLevel"));
        const int per = MapLayout.LevelsPerWorld;
        int next = (unlocked - 1) / per + 1;
        // Only levels that exist are promised; a map not laid out yet promises the whole next world.
        int total = LevelsMap._instance?.GetMapLevels().Count ?? 0;
        int first = next * per + 1;
        int last = total > 0 ? Math.Min(first + per - 1, total) : first + per - 1;
        _backdrop.Sprite = GameSprites.Background(next % 4);
        if (total > 0 && first > total)
        {
            // Past the last level: nothing to walk to yet, so the card says more are on their way.
            _kicker.Say("advert.more_kicker");
            _world.Say("advert.more_world");
            _levels.Say("advert.more_levels", total);
            _call.Say("advert.more_call");
            for (int i = 0; i < _stops.Length; i++) _stops[i].Text = "?";
        }
        else
        {
            _kicker.Say("advert.kicker");
            _world.Say("advert.world", next + 1);
            _levels.Say("advert.levels", first, last);
            _call.Say("advert.call");
            for (int i = 0; i < _stops.Length; i++)
                _stops[i].Text = first + i <= last ? (first + i).ToString(CultureInfo.InvariantCulture) : "?";
        }
        _close.SetActive(false);
        _interstitial.SetActive(true);
        Pop(_interstitial, 0.25f);
    }

    private void OpenRewarded(HouseAdvertPlay play)
    {
        int amount = (int)Math.Truncate(play.RewardAmount);
        switch (InitScript.Instance?.currentReward)
        {
            case RewardedAdsType.GetLifes: _prize.Say("advert.reward_life"); _prizePicture.Sprite = GameSprites.Heart; break;
            case RewardedAdsType.GetGoOn:
                _prize.Say("advert.reward_play_on");
                _prizePicture.Sprite = Windows.BoostPicture(LevelManager.THIS.limitType == LIMIT.MOVES ? BoostType.ExtraMoves : BoostType.ExtraTime);
                break;
            default: _prize.Say("advert.reward_gems", amount); _prizePicture.Sprite = GameSprites.Gem; break;
        }
        _hint.Say("advert.hint");
        foreach (var dot in _ring) dot.Color = Theme.RingTrack;
        _count.FontSize = 88;
        _rewarded.SetActive(true);
        Pop(_rewarded, 0.3f);
    }

    private void Pop(GameObject window, float seconds)
    {
        // A closing fade left running would hide its window on completion, even if that same
        // window is now being opened again.
        _fade?.Kill();
        _fade = null;
        (window == _interstitial ? _rewarded : _interstitial).SetActive(false);
        // With reduced motion the card only fades in.
        float grow = World.ReducedMotion ? 0f : 0.1f;
        World.Tweens.Value(window, 0, 1, seconds, f => { window.AnimScale = new Vector2(1f - grow + grow * f); window.AnimAlpha = f; },
            World.ReducedMotion ? Ease.EaseOutQuad : Ease.EaseOutBack, realtime: true);
    }

    protected override void Update()
    {
        var play = _playing;
        if (play == null) return;
        _elapsed += World.Time.UnscaledDeltaTime;
        if (play.Kind == HouseAdvertKind.Interstitial)
        {
            float left = play.CloseAfterSeconds - _elapsed;
            _close.SetActive(left <= 0);
            // Rounded up, so 1.6 seconds left reads 2, and the label goes blank in the same frame
            // the close button appears.
            int whole = Math.Max(0, (int)MathF.Ceiling(left));
            if (whole != _shownSeconds)
            {
                if (whole > 0) _closeIn.Say("advert.close_in", whole);
                else _closeIn.Show("");
            }
            _shownSeconds = whole;
            return;
        }
        float t = Math.Clamp(_elapsed / play.WatchSeconds, 0f, 1f);
        // Rounded down, so a dot lights only when its full share has passed: halfway gives 20
        // dots, and all 40 are lit only at the end.
        int lit = (int)MathF.Floor(t * RingDots);
        for (int i = 0; i < RingDots; i++) _ring[i].Color = i < lit ? Theme.Gold : Theme.RingTrack;
        if (t < 1)
        {
            // Below t = 1 this is at least 1, which leaves 0 free to mark that the "done" text has
            // been written.
            int whole = (int)MathF.Ceiling(play.WatchSeconds - _elapsed);
            if (whole != _shownSeconds) _count.Show(whole.ToString(CultureInfo.InvariantCulture));
            _shownSeconds = whole;
            return;
        }
        if (_shownSeconds != 0)
        {
            _count.Say("advert.done");
            _count.FontSize = 60;
            _hint.Show("");
            _shownSeconds = 0;
        }
        // The countdown is over: the reward is earned, and the panel goes a moment later.
        if (_elapsed >= play.WatchSeconds + 0.5f) Finish();
    }

    // A rewarded video pays once its countdown has run out, however it is then closed.
    private void Finish()
    {
        var play = _playing;
        if (play == null) return;
        // Cleared before anything else, so a second click or back key during the fade finds no
        // advert and cannot report twice.
        _playing = null;
        var window = play.Kind == HouseAdvertKind.Interstitial ? _interstitial : _rewarded;
        // The alpha goes back to 1 once the window is hidden, so the fade leaves nothing behind on
        // it.
        _fade = World.Tweens.Value(window, 1, 0, 0.2f, f => window.AnimAlpha = f, Ease.EaseOutQuad, realtime: true,
            onComplete: () => { window.SetActive(false); window.AnimAlpha = 1; });
        // Comes last because the callback may start another advert at once: Play then finds none
        // running, and Pop can kill the fade stored above. An interstitial always reports false.
        play.Finish(play.Kind == HouseAdvertKind.Rewarded && _elapsed >= play.WatchSeconds);
    }
}
