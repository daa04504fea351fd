using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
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
        var pictures = new Sprite?[GameSprites.BackgroundCount];
        for (int i = 0; i < pictures.Length; i++) pictures[i] = GameSprites.Background(i);
        bg.AddComponent(new Background { pictures = pictures });

        var root = Canvas(world, "Canvas", 10);
        var hud = Node(root, "HUD");
        root.AddComponent<HudView>();
        var gui = root.AddComponent<GUIEvents>();
        var bar = Panel(hud, "TopBar", 0, 545, 700, 170, Theme.BarTop, Theme.BarBottom, 30);
        Entry(bar, tweens.Tweenbuttons.bringToTop);
        // The pause button does what the back key does during play.
        var pause = Button(hud, "Pause", "", 305, 420, gui.Pause, 76, 76, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Image(pause.GameObject, "Icon", GameSprites.Of(Glint.Game.Art.ArtKind.IconPause), 0, 2, 40, 40);
        Entry(pause.GameObject, tweens.Tweenbuttons.slideToRightSide);
        LevelPill(hud);
        LimitColumn(bar);
        ScoreColumn(bar);
        GoalColumn(bar);
        InGameBoostBar(hud);
        PrePlayPanel(root);

        Banner(root, "NoMoreMatches", "banner.no_more_matches", 1.5f);
        Banner(root, "CompleteLabel", "banner.complete", 0f);
        var wellDone = Banner(root, "PreCompleteBanner", "banner.well_done", 0f);
        // Under it the score counts up while the banner waits for the result window.
        var tally = Panel(wellDone, "Tally", 0, -120, 420, 76, Theme.BandTop, Theme.BandBottom, 38);
        var figure = Text(tally, "Score", "", 0, 1, TypeScale.Heading, Theme.Text, 400);
        figure.GameObject.AddComponent(new ScoreCountUp { Text = figure });
        string[] words = { "banner.nice", "banner.cool", "banner.fantastic", "banner.marvellous", "banner.incredible", "banner.excellent" };
        for (int i = 0; i < words.Length; i++) Banner(root, "gratzWord" + i, words[i], 1.2f);
        Node(root, "CanvasScore");
        return root;
    }

    private static UiText Label(GameObject parent, string name, float x, float y, float size, Color color, float width, TextAlign align = TextAlign.Center)
    {
        var t = Text(parent, name, "", x, y, size, color, width, align);
        t.GameObject.AddComponent<Counter_>();
        return t;
    }

    /// <summary>The element's entry effect each time it is shown; pictures grow in with a little overshoot.</summary>
    private static void Entry(GameObject go, tweens.Tweenbuttons kind) =>
        go.AddComponent(new tweens { buttonTween = kind, selectTweentyep = tweens.Tweentype.easeOutBack });

    private static void LevelPill(GameObject hud)
    {
        var pill = Node(hud, "LevelPill", -258, 420);
        pill.AddComponent(new UiImage { Size = new Vector2(176, 56), Color = Theme.StarTrack, CornerRadius = 28, OutlineColor = Theme.PanelOutline, OutlineWidth = 2, RaycastTarget = false });
        Label(pill, "Level", 0, 1, TypeScale.Caption, Theme.Text, 160);
        Entry(pill, tweens.Tweenbuttons.slideToLeftSide);
    }

    private static void LimitColumn(GameObject bar)
    {
        var picture = Image(bar, "MovesLabel", null, -320, 47, 34, 34);
        picture.GameObject.AddComponent(new MovesLabel { sprites = new Sprite?[] { GameSprites.Of(Glint.Game.Art.ArtKind.IconMoves), GameSprites.Of(Glint.Game.Art.ArtKind.IconClock) } });
        Tr(bar, "LimitCaption", "hud.moves", -246, 46, TypeScale.Caption, Theme.TextDim, 100, TextAlign.Left);
        var limit = Label(bar, "Limit", -272, -14, TypeScale.Figure, Theme.Text, 150);
        var counter = limit.GameObject.GetComponent<Counter_>()!;
        counter.WarningColor = Theme.Warning;
        counter.NormalColor = Theme.Text;
        // Each warning makes the number jump so the eye catches it; with reduced motion it only swells a little.
        var go = limit.GameObject;
        counter.Warned += () =>
        {
            float jump = go.World.ReducedMotion ? 0.1f : 0.35f;
            go.World.Tweens.Value(go, 0, 1, 0.45f, f => go.AnimScale = new Vector2(1f + (jump * f)), Ease.Punch);
        };
    }

    private static void ScoreColumn(GameObject bar)
    {
        Tr(bar, "ScoreCaption", "hud.score", -45, 56, TypeScale.Caption, Theme.TextDim, 200);
        Label(bar, "Score", -45, 14, TypeScale.Heading, Theme.Text, 280);
        var track = Node(bar, "StarBar", -45, -42);
        track.AddComponent(new UiImage { Size = new Vector2(StarBarWidth, 22), Color = Theme.StarTrack, CornerRadius = 11, RaycastTarget = false });
        var fill = Node(track, "Fill");
        fill.AddComponent(new UiImage { Size = new Vector2(StarBarWidth, 22), Color = Theme.Gold, GradientBottom = Theme.GoldDeep, CornerRadius = 11, FillAmount = 0, RaycastTarget = false });
        var progress = fill.AddComponent<ProgressBarScript>();
        for (int i = 0; i < 3; i++)
        {
            // The first two marks move to their thresholds. The third, a little larger, stands just past the
            // bar's end, so a second star close to the third does not hide it.
            float size = i == 2 ? 50 : 40;
            var mark = Image(track, "Star" + (i + 1), GameSprites.StarEmpty, i == 2 ? StarThreeX : 0, 0, size, size).GameObject;
            var lit = Image(mark, "Lit", GameSprites.StarFilled, 0, 0, size + 8, size + 8).GameObject;
            lit.AddComponent<PopIn>();
            lit.SetActive(false);
            progress.stars[i] = mark;
        }
    }

    public const float StarBarWidth = 230, StarThreeX = (StarBarWidth / 2) + 26;

    public const float GoalColumnX = 232, GoalSlotScale = 0.65f, GoalSlotScaleFour = 0.56f;

    private static void GoalColumn(GameObject bar)
    {
        var goals = Node(bar, "Goals", GoalColumnX, 0);
        Tr(goals, "Caption", "hud.goal", 0, 56, TypeScale.Caption, Theme.TextDim, 200);
        var ingr = Node(goals, "IngrObject", 0, -12);
        // The slots stand 90 px apart where the goal is set up; scaled down, all four fit the goal corner.
        ingr.LocalScale = new Vector3(GoalSlotScale, GoalSlotScale, 1);
        for (int i = 1; i <= 4; i++)
        {
            var slot = Node(ingr, "Ingr" + i, 0, 0);
            Image(slot, "Icon" + i, null, 0, 14, 76, 76);
            Label(slot, "TargetIngr" + i, 0, -44, 40, Theme.Text, 120);
            DoneBadge(slot, 26, -4, 40);
        }
        var blocks = Node(goals, "BlocksObject");
        Image(blocks, "Icon", GameSprites.Tile, -42, -12, 52, 52);
        Label(blocks, "TargetBlocks", 28, -14, TypeScale.Heading, Theme.Text, 110, TextAlign.Left);
        DoneBadge(blocks, -24, -30, 28);
        var scoreTarget = Node(goals, "ScoreTargetObject");
        Image(scoreTarget, "Icon", GameSprites.StarFilled, -62, -12, 44, 44);
        Label(scoreTarget, "TargetScore", 26, -14, TypeScale.Body, Theme.Text, 130, TextAlign.Left);
        DoneBadge(scoreTarget, -46, -28, 26);
    }

    /// <summary>A small green tick over a goal's picture, shown once that part of the goal is done.</summary>
    private static void DoneBadge(GameObject parent, float x, float y, float size)
    {
        var badge = Node(parent, "Done", x, y);
        badge.AddComponent(new UiImage
        {
            Size = new Vector2(size, size), Color = Theme.ButtonGreen, GradientBottom = Theme.ButtonGreenBottom, CornerRadius = size / 2,
            OutlineColor = Theme.Text, OutlineWidth = 2, RaycastTarget = false,
        });
        Text(badge, "Tick", "✔", 0, 1, size * 0.62f, Theme.Text, size);
        badge.AddComponent<PopIn>();
        badge.SetActive(false);
    }

    // The goal before the board comes in: what to do, the pieces or tiles to clear, the best so far.
    private static void PrePlayPanel(GameObject root)
    {
        var prePlay = Node(root, "PrePlay");
        prePlay.SetActive(false);
        prePlay.AddComponent(new AnimationManager { OpenSeconds = 1.6f });
        var pp = Panel(prePlay, "Image", 0, 60, 620, 410);
        Label(pp, "Level", 0, 150, TypeScale.Title, Theme.Gold, 560);
        // The goal in words rises into its place as it fades in.
        var description = Node(pp, "Description", 0, 90);
        Label(description, "TargetDescription1", 0, -20, TypeScale.Body, Theme.Text, 560);
        Entry(description.Find("TargetDescription1")!, tweens.Tweenbuttons.alphaUpside);
        var goals = Node(pp, "Goals", 0, -20);
        var ingr = Node(goals, "IngrObject", -167, 0);
        for (int i = 1; i <= 4; i++)
        {
            var slot = Image(ingr, "Ingr" + i, null, 0, 12, 110, 110).GameObject;
            Label(slot, "TargetIngr" + i, 0, -74, TypeScale.Heading, Theme.Text, 140);
            Entry(slot, tweens.Tweenbuttons.IconScaleLoop);
        }
        var blocks = Image(goals, "BlocksObject", GameSprites.Tile, 0, 12, 100, 100).GameObject;
        Label(blocks, "TargetBlocks", 0, -74, TypeScale.Heading, Theme.Text, 200);
        Entry(blocks, tweens.Tweenbuttons.IconScaleLoop);
        var score = Image(goals, "ScoreTargetObject", GameSprites.StarFilled, 0, 12, 100, 100).GameObject;
        Label(score, "TargetScore", 0, -74, TypeScale.Heading, Theme.Text, 300);
        Entry(score, tweens.Tweenbuttons.IconScaleLoop);
        Label(pp, "BestScore", 0, -162, TypeScale.Caption, Theme.TextDim, 560);
        prePlay.AddComponent(new PrePlay { ingrObject = ingr, blocksObject = blocks, scoreTargetObject = score });
    }

    private static GameObject Banner(GameObject root, string name, string key, float seconds)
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
        var t = Tr(go, "Label", key, 0, 0, TypeScale.Display, Theme.Gold, 640);
        t.OutlineColor = Theme.TitleOutline;
        return go;
    }

    // In-level boosts under the board; extra moves and extra time share the first place.
    private static void InGameBoostBar(GameObject hud)
    {
        var bar = Node(hud, "Boosts", 0, -570);
        // Their captions show the boost's own amounts, written when the level manager is linked.
        BoostButtons.Create(bar, "ExtraMoves", BoostType.ExtraMoves, -255, 0, "", Windows.BoostPicture(BoostType.ExtraMoves));
        BoostButtons.Create(bar, "ExtraTime", BoostType.ExtraTime, -255, 0, "", Windows.BoostPicture(BoostType.ExtraTime));
        BoostButtons.Create(bar, "Bomb", BoostType.Bomb, -85, 0, "hud.bomb", Windows.BoostPicture(BoostType.Bomb));
        BoostButtons.Create(bar, "Random_color", BoostType.Random_color, 85, 0, "hud.colours", Windows.BoostPicture(BoostType.Random_color));
        BoostButtons.Create(bar, "Hand", BoostType.Hand, 255, 0, "hud.swap", Windows.BoostPicture(BoostType.Hand));
        Entry(bar, tweens.Tweenbuttons.bringToDown);
    }

    public static void Link(LevelManager lm, GameObject canvas)
    {
        var boosts = canvas.Find("HUD/Boosts")!;
        boosts.Find("ExtraMoves/Caption")!.GetComponent<UiText>()!.Say("hud.plus_moves", lm.ExtraBoostMoves);
        boosts.Find("ExtraTime/Caption")!.GetComponent<UiText>()!.Say("hud.plus_seconds", lm.ExtraBoostSecs);
        lm.InGameBoosts = new[] { boosts.Find("ExtraMoves"), boosts.Find("ExtraTime"), boosts.Find("Bomb"), boosts.Find("Random_color"), boosts.Find("Hand") };
        var goals = canvas.Find("HUD/TopBar/Goals")!;
        lm.ingrObject = goals.Find("IngrObject");
        lm.blocksObject = goals.Find("BlocksObject");
        lm.scoreTargetObject = goals.Find("ScoreTargetObject");
        var track = canvas.Find("HUD/TopBar/StarBar")!;
        lm.star1Anim = track.Find("Star1/Lit");
        lm.star2Anim = track.Find("Star2/Lit");
        lm.star3Anim = track.Find("Star3/Lit");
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

/// <summary>
/// The HUD shows with the level; the caption of the limit says what it counts, and the goal slots in use
/// stand centred in the goal corner (the level sets each slot's own place).
/// </summary>
public sealed class HudView : Behaviour
{
    private LIMIT _limitType = (LIMIT)(-1);
    private UiText _limitCaption = null!;
    private GameObject _hud = null!;
    private GameObject? _ingr, _goalCaption, _blocks, _scoreGoal;
    private readonly GameObject?[] _slots = new GameObject?[4];
    private readonly GameObject?[] _done = new GameObject?[6];
    private int _slotsShown = -1;

    protected override void Start()
    {
        _hud = GameObject.Find("HUD")!;
        _limitCaption = _hud.Find("TopBar/LimitCaption")!.GetComponent<UiText>()!;
        _ingr = _hud.Find("TopBar/Goals/IngrObject");
        _goalCaption = _hud.Find("TopBar/Goals/Caption");
        _blocks = _hud.Find("TopBar/Goals/BlocksObject");
        _scoreGoal = _hud.Find("TopBar/Goals/ScoreTargetObject");
        for (int k = 0; k < 4; k++)
        {
            _slots[k] = _ingr?.Find("Ingr" + (k + 1));
            _done[k] = _slots[k]?.Find("Done");
        }
        _done[4] = _blocks?.Find("Done");
        _done[5] = _scoreGoal?.Find("Done");
    }

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        bool show = lm.Level.ActiveInHierarchy;
        if (_hud.ActiveSelf != show) _hud.SetActive(show);
        if (!show) return;
        CentreSlots();
        // Until the level sets up its goal panel the corner stays empty rather than captioned over nothing.
        bool goal = _ingr?.ActiveSelf == true || _blocks?.ActiveSelf == true || _scoreGoal?.ActiveSelf == true;
        if (_goalCaption != null && _goalCaption.ActiveSelf != goal) _goalCaption.SetActive(goal);
        for (int k = 0; k < 4; k++) Done(k, lm.ingrCountTarget[k] <= 0);
        Done(4, lm.TargetBlocks <= 0);
        Done(5, LevelManager.Score >= lm.star1);
        if (lm.limitType == _limitType) return;
        _limitType = lm.limitType;
        _limitCaption.Say(_limitType == LIMIT.MOVES ? "hud.moves" : "hud.time");
    }

    private void Done(int i, bool done)
    {
        var badge = _done[i];
        if (badge != null && badge.ActiveSelf != done) badge.SetActive(done);
    }

    private void CentreSlots()
    {
        if (_ingr == null) return;
        int shown = 0;
        float min = float.MaxValue, max = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var s = _slots[k];
            if (s == null || !s.ActiveSelf) continue;
            shown |= 1 << k;
            min = MathF.Min(min, s.LocalPosition.X);
            max = MathF.Max(max, s.LocalPosition.X);
        }
        if (shown == _slotsShown) return;
        _slotsShown = shown;
        float mid = shown == 0 ? 0 : (min + max) / 2f;
        // All four slots take a little less room each, so the row keeps clear of the bar's edge.
        float scale = shown == 0b1111 ? LevelCanvas.GoalSlotScaleFour : LevelCanvas.GoalSlotScale;
        _ingr.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        _ingr.LocalPosition = _ingr.LocalPosition with { X = -mid * scale };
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
        // Reduced motion: no overshoot.
        World.Tweens.Value(go, 0.2f, 1f, Seconds, f => go.AnimScale = new Vector2(f), World.ReducedMotion ? Ease.EaseOutQuad : Ease.EaseOutBack);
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
