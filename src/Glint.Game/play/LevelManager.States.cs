using System.Collections;
using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    /// <summary>
    /// Write through gameStatus, not here: a direct write skips the entry actions. The first value
    /// has run none until Start assigns it.
    /// </summary>
    private GameState GameStatus = GameState.MainMenu;
    private Coroutine? _timeTick;
    private GameObject? _canvasGlobal;
    private GameObject? _canvas;

    /// <summary>Every assignment runs the entry actions of the new state, also when it does not change.</summary>
    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            // Stored before the entry actions so that they, and the listeners they call, read the
            // new state. A nested assignment may already have moved it on when the setter returns.
            GameStatus = value;
            Log.Info($"state {value}");
            EnterState(value);
        }
    }

    public GameObject CanvasGlobal => _canvasGlobal ??= World.Find("CanvasGlobal") ?? throw new InvalidOperationException("no CanvasGlobal");
    public GameObject CanvasLevel => _canvas ??= World.Find("Canvas") ?? throw new InvalidOperationException("no Canvas");

    /// <summary>
    /// An unknown name gives null, which IsShown reads as hidden and ShowWindow ignores.
    /// </summary>
    public GameObject? Window(string name) => CanvasGlobal.Find(name);

    public bool IsShown(string window) => Window(window)?.ActiveSelf == true;

    public void ShowWindow(string name, bool show = true) => Window(name)?.SetActive(show);

    protected override void Awake()
    {
        THIS = this;
        Instance = this;
        // The record's "OpenLevel" is read here once; from then on the level chosen travels as an argument.
        openLevel = Store.GetInt("OpenLevel");
    }

    protected override void Start()
    {
        gameStatus = GameState.MainMenu;
        // Fills the explosion pool ahead of play with renderers off, so nothing shows yet. If the
        // template can't be made, the remaining slots are left as they are.
        for (int i = 0; i < itemExplPool.Length; i++)
        {
            var fx = World.Templates.TryCreate("Prefabs/Effects/ItemExpl", World);
            if (fx == null) break;
            fx.LocalPosition = GameObject.Position;
            var r = fx.GetComponent<SpriteRenderer>();
            if (r != null) r.Enabled = false;
            itemExplPool[i] = fx;
        }
    }

    private void EnterState(GameState state)
    {
        switch (state)
        {
            case GameState.MainMenu:
                AttemptEnded?.Invoke();
                OpenTestLevel();
                MusicBase.Instance?.PlayLoop(0);
                ShowWindow("MainMenu");
                AnalyticsInfo.changeScreen("Main Menu");
                break;
            case GameState.Map:
                AttemptEnded?.Invoke();
                if (!OpenTestLevel())
                {
                    EnableMap(true);
                    RaiseMapState();
                }
                StartCoroutine(ShowIntertitials());
                break;
            case GameState.PrepareGame:
                AttemptStarting?.Invoke();
                MusicBase.Instance?.PlayLoop(1);
                PrepareGame();
                pauseTime = false;
                break;
            case GameState.Playing:
                World.Time.TimeScale = 1;
                if (AI.THIS != null) AI.THIS.StartCoroutine(AI.THIS.CheckPossibleCombines());
                break;
            case GameState.GameOver:
                AttemptEnded?.Invoke();
                adType = AD_TYPE.FAIL;
                ShowWindow("MenuFailed");
                if (!goAdOnce)
                {
                    goAdOnce = true;
                    AnalyticsInfo.changeScreen("Level Failed");
                    GameAnalytics.LevelEndFail(openLevel.ToString(CultureInfo.InvariantCulture));
                    Backend.SendLevelResult(currentLevel, 0, Store.GetInt(InitScript.GetLevelKey(currentLevel)));
                    Backend.UploadBoosts();
                }
                RaiseLose();
                break;
            case GameState.Pause:
                World.Time.TimeScale = 0;
                break;
            case GameState.PreWinAnimations:
                StartCoroutine(PreWinAnimationsCor());
                break;
            case GameState.Win:
                AttemptEnded?.Invoke();
                adType = AD_TYPE.WIN;
                ShowWindow("MenuComplete");
                RaiseMenuComplete();
                if (!goAdOnce)
                {
                    goAdOnce = true;
                    InitScript.rateUsCounter++;
                    SoundBase.Instance?.PlayOneShot(SoundBase.Instance.complete[1]);
                    AnalyticsInfo.changeScreen("Level Completed");
                    GameAnalytics.LevelEnd(currentLevel.ToString(CultureInfo.InvariantCulture), Score);
                    Backend.SendLevelResult(currentLevel, Score, Store.GetInt(InitScript.GetLevelKey(currentLevel)));
                    Backend.UploadBoosts();
                }
                RaiseWin();
                break;
            case GameState.WaitForPopup:
                InitLevel();
                RaiseLevelLoaded();
                break;
            case GameState.PreFailed:
                ShowWindow("PreFailed");
                break;
        }
    }

    /// <summary>The stored "OpenLevelTest" hook: go straight to the level once, and clear the hook.</summary>
    private bool OpenTestLevel()
    {
        // True tells the caller that the state has already changed underneath it.
        if (Store.GetInt("OpenLevelTest") < 1) return false;
        gameStatus = GameState.PrepareGame;
        Store.SetInt("OpenLevelTest", 0);
        Store.Save();
        return true;
    }

    /// <summary>Covers the screen while an interstitial advert may show on the way to the map.</summary>
    private IEnumerator ShowIntertitials()
    {
        blankLoading?.SetActive(true);
        // The pin's walk to the level just opened is the player's to see: an advert waits until it has arrived.
        while (Glint.Game.Map.LevelsMap._instance?.IsWalking == true) yield return null;
        if (adType == AD_TYPE.FAIL) ShowAdAt_Fail();
        else if (adType == AD_TYPE.WIN) ShowAdAt_Win();
        adType = AD_TYPE.NONE;
        while (AdsManager.adShowned) yield return null;
        blankLoading?.SetActive(false);
    }

    /// <summary>Loads the level chosen last (at the start, the one the record's "OpenLevel" names).</summary>
    public void LoadLevel() => LoadLevel(openLevel);

    /// <summary>Loads the level chosen (a tap on the map, the next level, a tool), which stays the level in play.</summary>
    public void LoadLevel(int level)
    {
        ChooseLevel(level);
        LoadDataFromLocal(currentLevel);
        goAdOnce = false;
    }

    /// <summary>Makes a level the one chosen without reading it yet; preparing the game reads it.</summary>
    public void ChooseLevel(int level)
    {
        openLevel = level;
        currentLevel = level == 0 ? 1 : level;
    }

    public void MenuPlayEvent() => RaiseMenuPlay();

    public void PrepareGame()
    {
        ClearActiveBoost();
        Score = 0;
        stars = 0;
        moveID = 0;
        _reshufflesWithoutMove = 0;
        _moveAtLastReshuffle = -1;
        ShowInterstitialScript1.LoadInterstitialButtonClicked();
        blocksObject?.SetActive(false);
        ingrObject?.SetActive(false);
        scoreTargetObject?.SetActive(false);
        star1Anim?.SetActive(false);
        star2Anim?.SetActive(false);
        star3Anim?.SetActive(false);
        for (int i = 0; i < collectItems.Length; i++) collectItems[i] = CollectItems.None;
        for (int i = 0; i < ingrTarget.Length; i++) ingrTarget[i] = Ingredients.None;
        for (int i = 0; i < ingrCountTarget.Length; i++) ingrCountTarget[i] = 0;
        TargetBlocks = 0;
        EnableMap(false);
        GameField.LocalPosition = System.Numerics.Vector3.Zero;
        firstSquarePosition = new System.Numerics.Vector2(GameField.LocalPosition.X, GameField.LocalPosition.Y);
        squaresArray = new Square?[maxRows * maxCols];
        LoadLevel(openLevel);
        if (!levelLoaded)
        {
            LevelNotLoaded();
            return;
        }
        TargetBlocks = BlocksInLevelFile();
        CanvasLevel.Find("PrePlay")?.SetActive(true);
        bool moves = limitType == LIMIT.MOVES;
        InGameBoosts[0]?.SetActive(moves);
        InGameBoosts[1]?.SetActive(!moves);
        RaiseEnterGame();
    }

    /// <summary>The tiles the loaded level file asks to break: one per tile, two per double tile.</summary>
    public int BlocksInLevelFile()
    {
        int n = 0;
        foreach (var sq in levelSquaresFile)
        {
            // Three single tiles and two double ones give 3 + 2 * 2 = 7.
            if (sq.block == SquareTypes.BLOCK) n++;
            else if (sq.block == SquareTypes.DOUBLEBLOCK) n += 2;
        }
        return n;
    }

    // A bad or missing level file must not strand the player on an empty board: back to the map,
    // say so, and leave the record alone (no life was spent yet when PrepareGame runs from the menu).
    private void LevelNotLoaded()
    {
        Log.Error($"level {currentLevel}: {levelLoadError}");
        // Copied first, because entering the Map state can open another level and change
        // currentLevel before the message is built.
        var lvl = currentLevel;
        gameStatus = GameState.Map;
        World.Services.Dialogs.MessageBox(Strings.Get("notice.level_title"), Strings.Format("notice.level_not_loaded", lvl));
    }

    public void InitLevel()
    {
        GenerateLevel();
        GenerateOutline();
        ReGenLevel();
        if (limitType == LIMIT.TIME)
        {
            // A clock left from an earlier attempt must stop, or two would run and take two
            // seconds off for each one.
            if (_timeTick != null) StopCoroutine(_timeTick);
            _timeTick = StartCoroutine(TimeTick());
        }
        InitTargets();
        GameField.SetActive(true);
    }

    public void EnableMap(bool enable)
    {
        LevelsMap.SetActive(enable);
        Level.SetActive(!enable);
        var cam = GameObject.GetComponent<Camera>();
        if (!enable && cam != null) cam.OrthographicSize = 6.1f;
        if (enable && cam != null)
        {
            cam.OrthographicSize = MapCameraSize(World.ScreenWidth, World.ScreenHeight);
            var mc = MapCamera.Instance;
            if (mc != null)
            {
                mc.GameObject.Position = new System.Numerics.Vector3(0, mc.GameObject.Position.Y, mc.GameObject.Position.Z);
                // The map centred its camera while the board's size still held; centre it again at the map's size.
                Glint.Game.Map.LevelsMap._instance?.SetCameraToCharacterOnPlay();
            }
        }
        if (MapCamera.Instance != null) MapCamera.Instance.Enabled = enable;
        if (!enable) GameObject.Position = new System.Numerics.Vector3(0, 0, -10);
        else GameField.SetActive(false);
        foreach (var child in GameField.Children.ToArray()) World.DestroyImmediate(child);
    }

    /// <summary>The map camera's size for a screen, compared exactly as the map layouts were tuned.</summary>
    public static float MapCameraSize(float width, float height)
    {
        // Height over width, so a 1080 by 1920 screen gives 16/9 and size 7. The equality tests
        // are exact: 768 by 1366 is about 1.779, matches none of them, and gets the fallback 5.3.
        float a = height / width;
        if (a == 1.6f) return 6.25f;
        if (a == 16f / 9f) return 7f;
        if (a == 1.5f) return 5.9f;
        if (a == 4f / 3f) return 5.25f;
        if (a == 5f / 3f) return 6.6f;
        if (a == 1.25f) return 4.9f;
        if (a >= 1.9f && a <= 2.2f) return 7.85f;
        return 5.3f;
    }

    protected override void Update()
    {
        var input = World.Input;
        StopPlayWhileAway();
        if (input.BackReleased)
        {
            HandleBack();
            return;
        }
        if (GameStatus != GameState.Playing) return;
        if (input.PrimaryDown && !BoardTakesPresses())
        {
            RaiseStartPlay();
            return;
        }
        HandleBoardInput();
    }

    /// <summary>
    /// No move once the limit is used up (the last move's icons may still be landing), and none through a
    /// window that covers the board, such as the pause menu while it opens.
    /// </summary>
    public bool BoardTakesPresses()
    {
        if (Limit <= 0) return false;
        var windows = CanvasGlobal.Children;
        // Any active direct child of CanvasGlobal counts as covering, so a new window placed there
        // blocks the board without being named here.
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].ActiveSelf) return false;
        return true;
    }

    private void HandleBack()
    {
        switch (GameStatus)
        {
            case GameState.Playing:
                ClaimBackKey();
                if (IsShown("BoostShop"))
                {
                    if (IsShown("GemsShop")) ShowWindow("GemsShop", false);
                    else
                    {
                        ShowWindow("BoostShop", false);
                        DragBlocked = false;
                    }
                }
                // Escape closes the topmost window: a pause menu still opening closes again.
                else if (!ResumeFromPauseMenu()) OpenPauseMenu();
                break;
            case GameState.Pause:
                if (ResumeFromPauseMenu()) ClaimBackKey();
                break;
            case GameState.GameOver when IsShown("MenuFailed"):
                ClaimBackKey();
                gameStatus = GameState.Map;
                ShowWindow("MenuFailed", false);
                GameAnalytics.ReportScreen("Game Map");
                MusicBase.Instance?.PlayLoop(0);
                break;
            case GameState.Win when IsShown("MenuComplete"):
                ClaimBackKey();
                gameStatus = GameState.Map;
                ShowWindow("MenuComplete", false);
                OfferRateUs();
                MusicBase.Instance?.PlayLoop(0);
                GameAnalytics.ReportScreen("Game Map");
                break;
        }
    }

    /// <summary>After enough won levels, once, and only online: the request to rate the game.</summary>
    public void OfferRateUs()
    {
        // Without an InitScript the threshold is int.MaxValue, which in practice means no offer.
        if (InitScript.rateUsCounter < (InitScript.Instance?.RateUsCount ?? int.MaxValue) || Store.GetInt("RateUsOpened") != 0 ||
            !World.Services.NetworkReachable) return;
        ShowWindow("RateUsMenu");
        // Counting starts again, so while RateUsOpened stays 0 the next offer needs the full
        // number of wins once more.
        InitScript.rateUsCounter = 0;
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
    }
}
