using System.Globalization;
using System.Numerics;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>"Canvas": the level screen's interface: the top bar, goal counters, banners and score popups.</summary>
public static class LevelCanvas
{
    public static GameObject Build(World world)
    {
        var bg = Canvas(world, "BackgroundCanvas", -10);
        bg.AddComponent(new UiImage { Size = new Vector2(720, 1280), Sprite = GameSprites.Background(0), RaycastTarget = false });

        var root = Canvas(world, "Canvas", 10);
        var hud = Node(root, "HUD");
        root.AddComponent<HudView>();
        var gui = root.AddComponent<GUIEvents>();
        var bar = Panel(hud, "TopBar", 0, 545, 700, 170, Theme.BarTop, Theme.BarBottom, 30);
        // The pause button does what the back key does during play.
        var pause = Button(hud, "Pause", "", 305, 420, gui.Pause, 76, 76, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Image(pause.GameObject, "Icon", GameSprites.Of(Glint.Game.Art.ArtKind.IconPause), 0, 2, 40, 40);
        Text(bar, "LimitCaption", "Moves", -265, 45, 30, Theme.TextDim, 160);
        Text(bar, "Limit", "0", -265, -10, 64, Theme.Text, 160);
        Text(bar, "ScoreCaption", "Score", 0, 55, 28, Theme.TextDim, 200);
        Text(bar, "Score", "0", 0, 15, 44, Theme.Text, 260);
        var track = Node(bar, "StarBar", 0, -40);
        track.AddComponent(new UiImage { Size = new Vector2(300, 22), Color = Theme.StarTrack, CornerRadius = 11, RaycastTarget = false });
        var fill = Node(track, "Fill");
        fill.AddComponent(new UiImage { Size = new Vector2(300, 22), Color = Theme.Gold, GradientBottom = Theme.GoldDeep, CornerRadius = 11, FillAmount = 0, RaycastTarget = false });
        for (int i = 1; i <= 3; i++) Text(track, "Slot" + i, "★", 0, 0, 36, Theme.StarSlot, 50).OutlineColor = Theme.StarSlotOutline;
        for (int i = 1; i <= 3; i++)
        {
            var star = Text(track, "Star" + i, "★", 0, 0, 40, Theme.Gold, 50);
            star.OutlineColor = Theme.StarOutline;
            star.GameObject.AddComponent<PopIn>();
        }

        var goals = Node(bar, "Goals", 265, 0);
        Text(goals, "Caption", "Goal", 0, 45, 28, Theme.TextDim, 200);
        var ingr = Node(goals, "IngrObject");
        // The slots are laid out 270 px apart by InitTargets; scaled down they fit the goal corner.
        ingr.LocalScale = new Vector3(0.6f, 0.6f, 1);
        for (int i = 1; i <= 4; i++)
        {
            var slot = Node(ingr, "Ingr" + i, 0, -25);
            Image(slot, "Icon" + i, null, 0, 12, 70, 70);
            Text(slot, "Count", "0", 0, -48, 40, Theme.Text, 120);
        }
        var blocks = Node(goals, "BlocksObject");
        Image(blocks, "Icon", GameSprites.Tile, -42, -12, 52, 52);
        Text(blocks, "Count", "0", 28, -15, 46, Theme.Text, 110, TextAlign.Left);
        var scoreTarget = Node(goals, "ScoreTargetObject");
        Image(scoreTarget, "Icon", GameSprites.StarFilled, -62, -12, 44, 44);
        Text(scoreTarget, "Count", "0", 26, -15, 38, Theme.Text, 130, TextAlign.Left);

        InGameBoostBar(hud);

        var prePlay = Node(root, "PrePlay");
        prePlay.SetActive(false);
        prePlay.AddComponent(new AnimationManager { OpenSeconds = 1.6f });
        var pp = Panel(prePlay, "Image", 0, 80, 600, 230);
        Text(pp, "Title", "Goal", 0, 50, 56, Theme.Gold);
        Text(pp, "Goal", "", 0, -35, 36, Theme.Text, 560);
        prePlay.AddComponent<PrePlayView>();

        Banner(root, "NoMoreMatches", "No more matches!", 1.5f);
        Banner(root, "CompleteLabel", "Complete!", 0f);
        Banner(root, "PreCompleteBanner", "Well done!", 0f);
        string[] words = { "Nice!", "Cool!", "Fantastic!", "Marvellous!", "Incredible!", "Excellent!" };
        for (int i = 0; i < words.Length; i++) Banner(root, "gratzWord" + i, words[i], 1.2f);
        Node(root, "CanvasScore");
        return root;
    }

    private static void Banner(GameObject root, string name, string text, float seconds)
    {
        var go = Node(root, name, 0, 60);
        go.SetActive(false);
        go.AddComponent(new AnimationManager { OpenSeconds = seconds <= 0 ? 0.3f : seconds, PlayOnEnable = false, HoldOpen = seconds <= 0 });
        if (seconds > 0) go.AddComponent(new BannerFade { Seconds = seconds });
        // A soft dark band behind the word keeps it readable over a busy board.
        var back = Node(go, "Band");
        back.AddComponent(new UiImage
        {
            Size = new Vector2(660, 140), Color = Theme.BandTop, GradientBottom = Theme.BandBottom,
            CornerRadius = 70, ShadowSize = 16, OutlineColor = Theme.BandOutline, OutlineWidth = 2, RaycastTarget = false,
        });
        var t = Text(go, "Label", text, 0, 0, 92, Theme.Gold, 700);
        t.OutlineColor = Theme.TitleOutline;
    }

    // In-level boosts under the board; extra moves and extra time share the first place.
    private static void InGameBoostBar(GameObject hud)
    {
        var bar = Node(hud, "Boosts", 0, -570);
        // Their captions show the boost's own amounts, written when the level manager is linked.
        BoostButtons.Create(bar, "ExtraMoves", BoostType.ExtraMoves, -255, 0, "", GameSprites.StarFilled);
        BoostButtons.Create(bar, "ExtraTime", BoostType.ExtraTime, -255, 0, "", GameSprites.StarFilled);
        BoostButtons.Create(bar, "Bomb", BoostType.Bomb, -85, 0, "Bomb", GameSprites.Burst(0));
        BoostButtons.Create(bar, "Random_color", BoostType.Random_color, 85, 0, "Colours", GameSprites.ReplaceFlash);
        BoostButtons.Create(bar, "Hand", BoostType.Hand, 255, 0, "Swap", GameSprites.Selection);
    }

    public static void Link(LevelManager lm, GameObject canvas)
    {
        var boosts = canvas.Find("HUD/Boosts")!;
        boosts.Find("ExtraMoves/Caption")!.GetComponent<UiText>()!.Text = "+" + lm.ExtraBoostMoves.ToString(CultureInfo.InvariantCulture);
        boosts.Find("ExtraTime/Caption")!.GetComponent<UiText>()!.Text = "+" + lm.ExtraBoostSecs.ToString(CultureInfo.InvariantCulture) + "s";
        lm.InGameBoosts = new[] { boosts.Find("ExtraMoves"), boosts.Find("ExtraTime"), boosts.Find("Bomb"), boosts.Find("Random_color"), boosts.Find("Hand") };
        lm.starBarFill = canvas.Find("HUD/TopBar/StarBar/Fill")?.GetComponent<UiImage>();
        var goals = canvas.Find("HUD/TopBar/Goals")!;
        lm.ingrObject = goals.Find("IngrObject");
        lm.blocksObject = goals.Find("BlocksObject");
        lm.scoreTargetObject = goals.Find("ScoreTargetObject");
        var track = canvas.Find("HUD/TopBar/StarBar")!;
        lm.star1Anim = track.Find("Star1");
        lm.star2Anim = track.Find("Star2");
        lm.star3Anim = track.Find("Star3");
        var gratz = new List<GameObject>();
        for (int i = 0; ; i++)
        {
            var g = canvas.Find("gratzWord" + i);
            if (g == null) break;
            gratz.Add(g);
        }
        lm.gratzWords = gratz.ToArray();
    }
}

/// <summary>The top bar follows the level: limit, score and goal counts, written only when they change (the star bar is the level manager's).</summary>
public sealed class HudView : Behaviour
{
    /// <summary>The limit turns to the warning colour at this many moves or seconds left.</summary>
    public int WarnMoves = 5;
    public int WarnSeconds = 10;
    private int _limit = int.MinValue, _score = int.MinValue, _star1 = -1, _star2 = -1, _star3 = -1;
    private LIMIT _limitType = (LIMIT)(-1);
    private readonly int[] _counts = { -1, -1, -1, -1, -1 };
    private UiText _limitText = null!, _limitCaption = null!, _scoreText = null!, _blocks = null!, _scoreTarget = null!;
    private readonly UiText[] _slotCounts = new UiText[4];
    private GameObject _hud = null!;
    private readonly GameObject?[] _slots = new GameObject?[3];

    protected override void Start()
    {
        _hud = GameObject.Find("HUD")!;
        var bar = _hud.Find("TopBar")!;
        _limitText = bar.Find("Limit")!.GetComponent<UiText>()!;
        _limitCaption = bar.Find("LimitCaption")!.GetComponent<UiText>()!;
        _scoreText = bar.Find("Score")!.GetComponent<UiText>()!;
        for (int i = 0; i < 4; i++) _slotCounts[i] = bar.Find($"Goals/IngrObject/Ingr{i + 1}/Count")!.GetComponent<UiText>()!;
        _blocks = bar.Find("Goals/BlocksObject/Count")!.GetComponent<UiText>()!;
        _scoreTarget = bar.Find("Goals/ScoreTargetObject/Count")!.GetComponent<UiText>()!;
        for (int i = 0; i < 3; i++) _slots[i] = bar.Find($"StarBar/Slot{i + 1}");
    }

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        bool show = lm.Level.ActiveInHierarchy;
        if (_hud.ActiveSelf != show) _hud.SetActive(show);
        if (!show) return;
        if (lm.Limit != _limit || lm.limitType != _limitType)
        {
            _limit = lm.Limit;
            _limitType = lm.limitType;
            _limitCaption.Text = _limitType == LIMIT.MOVES ? "Moves" : "Time";
            _limitText.Text = _limitType == LIMIT.MOVES ? _limit.ToString(CultureInfo.InvariantCulture) : $"{_limit / 60}:{_limit % 60:00}";
            _limitText.Color = _limit <= WarnMoves && _limitType == LIMIT.MOVES || _limit <= WarnSeconds && _limitType == LIMIT.TIME ? Theme.Warning : Theme.Text;
        }
        if (LevelManager.Score != _score)
        {
            _score = LevelManager.Score;
            _scoreText.Text = _score.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < 4; i++)
        {
            int c = Math.Max(0, lm.ingrCountTarget[i]);
            if (c == _counts[i]) continue;
            _counts[i] = c;
            _slotCounts[i].Text = c.ToString(CultureInfo.InvariantCulture);
        }
        int b = Math.Max(0, lm.TargetBlocks);
        if (b != _counts[4])
        {
            _counts[4] = b;
            _blocks.Text = b.ToString(CultureInfo.InvariantCulture);
        }
        // A new level brings new thresholds, also when the score stays the same.
        if (lm.star1 == _star1 && lm.star2 == _star2 && lm.star3 == _star3) return;
        _star1 = lm.star1;
        _star2 = lm.star2;
        _star3 = lm.star3;
        _scoreTarget.Text = _star1.ToString(CultureInfo.InvariantCulture);
        // Star marks sit on the bar at their share of the three-star score.
        if (_star3 > 0)
        {
            PlaceStar(lm.star1Anim, _slots[0], _star1 / (float)_star3);
            PlaceStar(lm.star2Anim, _slots[1], _star2 / (float)_star3);
            PlaceStar(lm.star3Anim, _slots[2], 1f);
        }
    }

    private static void PlaceStar(GameObject? star, GameObject? slot, float share)
    {
        var at = new Vector3(-150 + 300 * Math.Clamp(share, 0f, 1f), 0, 0);
        if (star != null) star.LocalPosition = at;
        if (slot != null) slot.LocalPosition = at;
    }
}

/// <summary>Grows in with a little overshoot each time it is shown (the star marks as they are reached).</summary>
public sealed class PopIn : Behaviour
{
    public float Seconds = 0.25f;

    protected override void OnEnable()
    {
        var go = GameObject;
        go.AnimScale = new Vector2(0.2f);
        World.Tweens.Value(go, 0.2f, 1f, Seconds, f => go.AnimScale = new Vector2(f), Ease.EaseOutBack);
    }
}

/// <summary>A timed banner fades and swells away over its last moments instead of vanishing at once.</summary>
public sealed class BannerFade : Behaviour
{
    public float Seconds = 1f;
    public const float FadeSeconds = 0.25f;
    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0f;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        float left = Seconds - _elapsed;
        // The window's own opening owns the first 0.3 s.
        if (_elapsed < 0.3f || left > FadeSeconds) return;
        float f = Math.Clamp(left / FadeSeconds, 0f, 1f);
        GameObject.AnimAlpha = f * f;
        GameObject.AnimScale = new Vector2(1f + (0.12f * (1f - f)));
    }
}

/// <summary>The pre-play goal panel says what the level asks for.</summary>
public sealed class PrePlayView : Behaviour
{
    protected override void OnEnable()
    {
        var label = GameObject.Find("Image/Goal")?.GetComponent<UiText>();
        if (label != null) label.Text = GoalText.Describe(LevelManager.THIS);
    }
}
