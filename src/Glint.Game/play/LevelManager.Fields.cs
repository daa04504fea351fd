using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// Drives one level and the whole game's state: the level's flow, its goal, limit and score. It holds the
/// level's <see cref="Board"/>; the board's names it answers to are forwarders (LevelManager.Board.cs).
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    static LevelManager()
    {
        World.OwnsStatic("LevelManager.THIS", () => THIS = null!);
        World.OwnsStatic("LevelManager.Instance", () => Instance = null!);
        World.OwnsStatic("LevelManager.Score", () => Score = 0);
        World.OwnsStatic("LevelManager.OnMapState", () => OnMapState = null);
        World.OwnsStatic("LevelManager.OnEnterGame", () => OnEnterGame = null);
        World.OwnsStatic("LevelManager.OnLevelLoaded", () => OnLevelLoaded = null);
        World.OwnsStatic("LevelManager.OnMenuPlay", () => OnMenuPlay = null);
        World.OwnsStatic("LevelManager.OnMenuComplete", () => OnMenuComplete = null);
        World.OwnsStatic("LevelManager.OnStartPlay", () => OnStartPlay = null);
        World.OwnsStatic("LevelManager.OnWin", () => OnWin = null);
        World.OwnsStatic("LevelManager.OnLose", () => OnLose = null);
    }

    [ThreadStatic] public static LevelManager THIS = null!;
    [ThreadStatic] public static LevelManager Instance = null!;

    /// <summary>Score of the level in play.</summary>
    [ThreadStatic] public static int Score;

    // ---- level ----
    public bool levelLoaded;
    public Target target = Target.SCORE;
    public LIMIT limitType = LIMIT.MOVES;
    public int Limit = 30;
    public int colorLimit;
    public int star1, star2, star3;
    public int[] ingrCountTarget = new int[4];
    public Ingredients[] ingrTarget = new Ingredients[2];
    public CollectItems[] collectItems = new CollectItems[4];
    public int targetBlocks;
    public int currentLevel = 1;
    /// <summary>
    /// The level the player chose last, as the record's "OpenLevel" keeps it (0 before any): read from the
    /// record once at the start, then set by whoever chooses a level, which also writes the record.
    /// </summary>
    public int openLevel;
    public int lastRandColor;
    public bool thrivingBlockDestroyed;
    public bool dragBlocked;

    public int TargetBlocks
    {
        get => targetBlocks;
        set => targetBlocks = value;
    }

    public bool DragBlocked
    {
        get => dragBlocked;
        set => dragBlocked = value;
    }

    // ---- scoring and end of level ----
    public int scoreForItem = 10;
    public int scoreForBlock = 100;
    public int scoreForWireBlock = 100;
    public int scoreForSolidBlock = 100;
    public int scoreForThrivingBlock = 100;
    public int ExtraFailedMoves = 5;
    public int ExtraFailedSecs = 30;
    public int FailedCost = 12;
    public int stars;
    public int moveID;
    public bool pauseTime;
    public bool showPopupScores = true;

    // ---- scene links (set by the scene builder) ----
    public GameObject Level = null!;
    public GameObject LevelsMap = null!;
    public GameObject? blankLoading;
    public bool goAdOnce;
    public AD_TYPE adType = AD_TYPE.NONE;
    public GameObject?[] itemExplPool = new GameObject?[20];
    public GameObject? star1Anim, star2Anim, star3Anim;
    public GameObject? ingrObject, blocksObject, scoreTargetObject;
    public GameObject?[] InGameBoosts = new GameObject?[2];
    public GameObject[] gratzWords = Array.Empty<GameObject>();

    // ---- events ----
    [field: ThreadStatic] public static event GameStateEvents? OnMapState;
    [field: ThreadStatic] public static event GameStateEvents? OnEnterGame;
    [field: ThreadStatic] public static event GameStateEvents? OnLevelLoaded;
    [field: ThreadStatic] public static event GameStateEvents? OnMenuPlay;
    [field: ThreadStatic] public static event GameStateEvents? OnMenuComplete;
    [field: ThreadStatic] public static event GameStateEvents? OnStartPlay;
    [field: ThreadStatic] public static event GameStateEvents? OnWin;
    [field: ThreadStatic] public static event GameStateEvents? OnLose;

    internal static void RaiseMapState() => OnMapState?.Invoke();
    internal static void RaiseEnterGame() => OnEnterGame?.Invoke();
    internal static void RaiseLevelLoaded() => OnLevelLoaded?.Invoke();
    internal static void RaiseMenuPlay() => OnMenuPlay?.Invoke();
    internal static void RaiseMenuComplete() => OnMenuComplete?.Invoke();
    internal static void RaiseStartPlay() => OnStartPlay?.Invoke();
    internal static void RaiseWin() => OnWin?.Invoke();
    internal static void RaiseLose() => OnLose?.Invoke();

    private RandomSource Rng => World.Services.Random;
    private KeyValueStore Store => World.Services.Store;
}
