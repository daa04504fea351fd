using System.Globalization;
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>
/// The level map: its markers, which of them are open, the player's marker on the highest open level,
/// and taps on the markers, which raise <see cref="LevelSelected"/> for the progress store.
/// </summary>
public sealed class LevelsMap : Behaviour
{
    static LevelsMap()
    {
        World.OwnsStatic("LevelsMap._instance", () => _instance = null);
        World.OwnsStatic("LevelsMap.myInstance", () => myInstance = null);
        World.OwnsStatic("LevelsMap._mapProgressManager", () => _mapProgressManager = null);
        World.OwnsStatic("LevelsMap._maxAbove1", () => _maxAbove1 = 0);
        World.OwnsStatic("LevelsMap.LevelSelected", () => LevelSelected = null);
        World.OwnsStatic("LevelsMap.LevelReached", () => LevelReached = null);
        World.OwnsStatic("LevelsMap.LockedLevelChosen", () => LockedLevelChosen = null);
    }

    [ThreadStatic] public static LevelsMap? _instance;
    [ThreadStatic] public static LevelsMap? myInstance;
    [ThreadStatic] private static IMapProgressManager? _mapProgressManager;
    // Kept as the distance from level 1, so every world's thread starts at level 1.
    [ThreadStatic] private static int _maxAbove1;
    /// <summary>The highest open level found by the last refresh.</summary>
    public static int maxNumb { get => _maxAbove1 + 1; set => _maxAbove1 = value - 1; }
    [field: ThreadStatic] public static event EventHandler<LevelReachedEventArgs>? LevelSelected;
    [field: ThreadStatic] public static event EventHandler<LevelReachedEventArgs>? LevelReached;
    /// <summary>A locked level was tapped or chosen with the keys; its padlock shakes and the scene says what opens it.</summary>
    [field: ThreadStatic] public static event EventHandler<LevelReachedEventArgs>? LockedLevelChosen;

    public bool IsGenerated = true;
    public int Count = 10;
    public WaypointsMover? WaypointsMover;
    public MapLevel? CharacterLevel;
    public TranslationType TranslationType = TranslationType.Walk;
    public bool StarsEnabled = true;
    public StarsType StarsType = StarsType.Separated;
    public bool ScrollingEnabled = true;
    public MapCamera? MapCamera;
    public bool IsClickEnabled = true;
    public bool IsConfirmationEnabled;
    /// <summary>Screen pixels the pointer may travel between press and release and still be a tap, not a drag.</summary>
    public float TapSlop = 18f;
    /// <summary>A walk shown on opening the map is for a step or two; a longer way is a jump.</summary>
    public int LongestShownWalk = 3;

    private readonly List<MapLevel> _levels = new();
    // Marker indices ordered by height, so the pointer and the view look only at markers near them.
    private int[] _byHeight = [];
    private float[] _heights = [];
    private MapLevel? _hover, _pressed;
    private Vector2 _pressAt;
    private bool _dragged;
    private bool _following;

    /// <summary>Raises the level-selected event for a level chosen some other way than a marker.</summary>
    public static void RaiseLevelSelected(object sender, int number) => LevelSelected?.Invoke(sender, new LevelReachedEventArgs(number));

    public static IMapProgressManager MapProgressManager => _mapProgressManager ??= new StoredMapProgressManager();

    protected override void Awake()
    {
        _instance = this;
        myInstance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        if (IsGenerated && _levels.Count > 0) Show(walkFromLast: true);
    }

    protected override void OnDisable()
    {
        _hover?.PointerExit();
        _hover = _pressed = null;
    }

    /// <summary>Takes every marker under the map, once its layout exists.</summary>
    public void CollectLevels()
    {
        _levels.Clear();
        Collect(GameObject);
        _levels.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        _byHeight = new int[_levels.Count];
        for (int i = 0; i < _byHeight.Length; i++) _byHeight[i] = i;
        Array.Sort(_byHeight, (a, b) => Height(_levels[a]).CompareTo(Height(_levels[b])));
        _heights = new float[_byHeight.Length];
        for (int i = 0; i < _heights.Length; i++) _heights[i] = Height(_levels[_byHeight[i]]);
    }

    private static float Height(MapLevel m) => m.GameObject.Position.Y;

    private void Collect(GameObject node)
    {
        var level = node.GetComponent<MapLevel>();
        if (level != null) _levels.Add(level);
        foreach (var child in node.Children) Collect(child);
    }

    public IReadOnlyList<MapLevel> GetMapLevels() => _levels;

    /// <summary>The player's marker is on its way along the path.</summary>
    public bool IsWalking => WaypointsMover?.IsRunning == true;

    public MapLevel? GetLevel(int number)
    {
        // Markers are numbered 1..n in order, so the index is a good first guess.
        if (number >= 1 && number <= _levels.Count && _levels[number - 1].Number == number) return _levels[number - 1];
        foreach (var m in _levels) if (m.Number == number) return m;
        return null;
    }

    public bool IsLevelLocked(int number) => MapProgress.IsLevelLocked(MapProgressManager, number);

    public void Reset() => Show(walkFromLast: false);

    public void ClearAllProgress()
    {
        foreach (var m in _levels) MapProgressManager.ClearLevelProgress(m.Number);
        Reset();
    }

    public void SetCameraToCharacterOnPlay()
    {
        if (MapCamera == null || WaypointsMover == null) return;
        var p = WaypointsMover.GameObject.Position;
        MapCamera.SetPosition(new Vector2(p.X, p.Y));
    }

    /// <summary>Refreshes the markers from the stars stored, then puts the player's marker on the highest open level.</summary>
    private void Show(bool walkFromLast)
    {
        UpdateMapLevels();
        int n = 0;
        foreach (var m in _levels) if (!m.IsLocked) n = m.Number;
        if (n == 0) return;
        var from = CharacterLevel;
        TeleportToLevel(n, quiet: true);
        // Coming back after opening the next level: the marker walks there from where it stood.
        if (walkFromLast && from != null && from != CharacterLevel && WaypointsMover != null && TranslationType == TranslationType.Walk
            && from.PathPivot != null && CharacterLevel?.PathPivot != null && n > from.Number && n - from.Number <= LongestShownWalk
            && !WaypointsMover.IsRunning)
        {
            WaypointsMover.Move(from.PathPivot, CharacterLevel.PathPivot, () => _following = false);
            _following = true;
        }
        SetCameraToCharacterOnPlay();
    }

    private void UpdateMapLevels()
    {
        foreach (var m in _levels)
            if (!IsLevelLocked(m.Number)) maxNumb = m.Number;
        foreach (var m in _levels)
        {
            m.UpdateState(MapProgressManager.LoadLevelStarsCount(m.Number), m.Number > maxNumb);
            // The scene's star settings choose which of the two groups a marker shows, if any.
            m.StarsHoster?.SetActive(StarsEnabled && StarsType == StarsType.Separated);
            m.SolidStarsHoster?.SetActive(StarsEnabled && StarsType == StarsType.Solid);
        }
    }

    public void GoToLevel(int number)
    {
        if (TranslationType == TranslationType.Walk) WalkToLevel(number);
        else TeleportToLevel(number, quiet: false);
    }

    private void TeleportToLevel(int number, bool quiet)
    {
        var m = GetLevel(number);
        if (m == null) return;
        if (m.IsLocked)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Can't jump to locked level number {0}.", number));
            return;
        }
        if (WaypointsMover != null && m.PathPivot != null)
        {
            var p = m.PathPivot.Position;
            var c = WaypointsMover.GameObject;
            c.Position = new Vector3(p.X, p.Y, c.Position.Z);
        }
        CharacterLevel = m;
        var store = World.Services.Store;
        store.SetInt("CurrentUnlockedLevel", number);
        store.Save();
        if (!quiet) LevelReachedStep(m);
    }

    private void WalkToLevel(int number)
    {
        var m = GetLevel(number);
        if (m == null) return;
        if (m.IsLocked)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Can't go to locked level number {0}.", number));
            return;
        }
        if (WaypointsMover == null || CharacterLevel?.PathPivot == null || m.PathPivot == null) return;
        WaypointsMover.Move(CharacterLevel.PathPivot, m.PathPivot, () =>
        {
            LevelReachedStep(m);
            CharacterLevel = m;
        });
    }

    private void LevelReachedStep(MapLevel m)
    {
        if (!string.IsNullOrEmpty(m.SceneName)) Log.Info($"level {m.Number} asks for the scene \"{m.SceneName}\", which this game does not have");
        LevelReached?.Invoke(this, new LevelReachedEventArgs(m.Number));
    }

    /// <summary>A completed tap on a marker.</summary>
    public void OnLevelSelected(int number)
    {
        if (GetLevel(number) is { IsLocked: true } locked)
        {
            locked.ShakeLock();
            LockedLevelChosen?.Invoke(this, new LevelReachedEventArgs(number));
        }
        if (LevelSelected != null && maxNumb >= number) LevelSelected(this, new LevelReachedEventArgs(number));
        if (!IsConfirmationEnabled) GoToLevel(number);
    }

    /// <summary>The marker under a screen point, looking only at markers at that height.</summary>
    public MapLevel? LevelAtScreen(Vector2 screen)
    {
        if (MapCamera == null) return null;
        var w = MapCamera.Camera.ScreenToWorld(screen);
        var at = new Vector2(w.X, w.Y);
        FindHeights(at.Y - 2f, at.Y + 2f, out int first, out int last);
        for (int i = last; i >= first; i--)
        {
            var m = _levels[_byHeight[i]];
            if (m.GameObject.ActiveInHierarchy && m.Contains(at)) return m;
        }
        return null;
    }

    /// <summary>The range, in height order, of markers between two heights; empty when first &gt; last.</summary>
    public void FindHeights(float low, float high, out int first, out int last)
    {
        first = LowerBound(low);
        last = LowerBound(high) - 1;
    }

    /// <summary>The marker at a place of the height order.</summary>
    public MapLevel ByHeight(int index) => _levels[_byHeight[index]];

    private int LowerBound(float y)
    {
        int lo = 0, hi = _heights.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_heights[mid] < y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    protected override void Update()
    {
        FollowWalk();
        if (!IsClickEnabled) return;
        var input = World.Input;
        var over = World.Ui.PointerOverUi ? null : LevelAtScreen(input.PointerScreen);
        if (over != _hover)
        {
            _hover?.PointerExit();
            _hover = over;
            _hover?.PointerEnter();
        }
        if (input.PrimaryDown)
        {
            _pressed = over;
            _pressAt = input.PointerScreen;
            _dragged = false;
            over?.PointerDown();
        }
        else if (input.PrimaryHeld && _pressed != null && Vector2.Distance(_pressAt, input.PointerScreen) > TapSlop)
        {
            // The press became a drag of the map: no tap when it ends.
            _dragged = true;
        }
        if (input.PrimaryUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == over && !_dragged) pressed.PointerUp(this);
            else if (pressed != null && pressed == over) pressed.PointerEnter();
        }
    }

    // The camera keeps the walking marker in sight until the player takes the map.
    private void FollowWalk()
    {
        if (!_following || MapCamera == null || WaypointsMover == null) return;
        if (MapCamera.Touched || World.Input.WheelDelta != 0 || !WaypointsMover.IsRunning)
        {
            _following = WaypointsMover.IsRunning && !MapCamera.Touched && World.Input.WheelDelta == 0;
            return;
        }
        var cam = MapCamera.GameObject.Position;
        var target = WaypointsMover.GameObject.Position;
        float k = MathF.Min(1f, Time.DeltaTime * 5f);
        MapCamera.SetPosition(new Vector2(cam.X + ((target.X - cam.X) * k), cam.Y + ((target.Y - cam.Y) * k)));
    }
}
