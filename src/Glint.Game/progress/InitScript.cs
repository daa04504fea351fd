using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>The player's persistent record: lives, gems, tickets, boosts, stars, scores and a few flags.</summary>
public sealed partial class InitScript : Behaviour
{
    static InitScript()
    {
        World.OwnsStatic("InitScript.Instance", () => Instance = null);
        World.OwnsStatic("InitScript.RestLifeTimer", () => RestLifeTimer = 0);
        World.OwnsStatic("InitScript.Lifes", () => Lifes = 0);
        World.OwnsStatic("InitScript.Gems", () => Gems = 0);
        World.OwnsStatic("InitScript.Tickets", () => Tickets = 0);
        World.OwnsStatic("InitScript.rateUsCounter", () => rateUsCounter = 0);
        World.OwnsStatic("InitScript.gtom", () => gtom = 0);
        World.OwnsStatic("InitScript.gtom1", () => gtom1 = 0);
        World.OwnsStatic("InitScript.gtom2", () => gtom2 = 0);
        World.OwnsStatic("InitScript.gtom3", () => gtom3 = 0);
        World.OwnsStatic("InitScript.canvasGlobal", () => canvasGlobal = null);
        World.OwnsStatic("InitScript._starts", () => _starts = null);
    }

    [ThreadStatic] public static InitScript? Instance;
    [ThreadStatic] public static float RestLifeTimer;
    [ThreadStatic] public static int Lifes;
    [ThreadStatic] public static int Gems;
    [ThreadStatic] public static int Tickets;
    [ThreadStatic] public static int rateUsCounter;
    [ThreadStatic] public static int gtom, gtom1, gtom2, gtom3;
    [ThreadStatic] public static GameObject? canvasGlobal;

    public static string DateOfExit { get => Starts.DateOfExit; set => Starts.DateOfExit = value; }
    /// <summary>Whether sound effects and music are on; the switches keep them with the stored "Sound" and "Music".</summary>
    public static bool sound { get => Starts.Sound; set => Starts.Sound = value; }
    public static bool music { get => Starts.Music; set => Starts.Music = value; }

    // The record's statics that do not start at their type's default; made on first use on each world's thread.
    private sealed class StartValues
    {
        public string DateOfExit = "";
        public bool Sound = true, Music = true;
    }

    [ThreadStatic] private static StartValues? _starts;
    private static StartValues Starts => _starts ??= new();

    public RewardedAdsType currentReward = RewardedAdsType.GetLifes;
    public int CapOfLife = 5;
    public int firstDefaultPowers = 2;
    public float TotalTimeForRestLifeHours;
    public float TotalTimeForRestLifeMin = 15;
    public float TotalTimeForRestLifeSec;
    public int FirstGems = 5;
    public int FirstTickets = 3;
    public int RateUsCount = 5;
    public int notifi_time = 920;

    public static int lifes
    {
        get => Lifes;
        set => Lifes = value;
    }

    private KeyValueStore Store => World.Services.Store;

    /// <summary>The boost keys as written at the first launch.</summary>
    public static readonly string[] BoostKeys = { "Bomb", "Colorful_bomb", "ExtraMoves", "ExtraTime", "Hand", "Packages", "Random_color", "Stripes" };

    protected override void Awake()
    {
        Instance = this;
        World.Services.KeepScreenAwake = true;
        RestLifeTimer = Store.GetFloat("RestLifeTimer");
        DateOfExit = Store.GetString("DateOfExit", "");
        ReadCounts();
        _saveNoticeShown = false;
        _started = false;
        Store.SaveFailed += OnSaveFailed;
        if (Store.WriteProblem != null) OnSaveFailed(Store.WriteProblem);
        rateUsCounter = 0;
        gtom = gtom1 = gtom2 = gtom3 = 0;
        if (Store.GetInt("Lauched") == 0)
        {
            WriteStartingRecord();
            foreach (var k in BoostKeys) Store.SetInt(k, firstDefaultPowers);
            Store.SetInt("RateUsOpened", 0);
            Store.Save();
        }
        ApplyVolumes();
        DisplaySettings.ApplyAll(World);
        canvasGlobal = World.Find("CanvasGlobal");
        if (canvasGlobal != null)
            foreach (var child in canvasGlobal.Children)
                child.SetActive(child.Name == "Loading");
        if (!Store.HasKey("OpenIniteFriends") || Store.GetInt("OpenIniteFriends") > 1) Store.SetInt("OpenIniteFriends", 0);
        if (!Store.HasKey("OpenIniteMenuOnPlay")) Store.SetInt("OpenIniteMenuOnPlay", 0);
        Store.SetInt("OpenRateMenuPopup", Store.HasKey("OpenRateMenuPopup") ? Store.GetInt("OpenRateMenuPopup") + 1 : 0);
        Store.Save();
        World.Services.Notifications.CancelAll();
    }

    /// <summary>Copies lives, gems and tickets from the record into play (at start, and after the record is edited from outside).</summary>
    public static void ReadCounts(KeyValueStore store)
    {
        Gems = store.GetInt("Gems");
        // A damaged or hand-edited record may say fewer than none.
        lifes = Math.Max(0, store.GetInt("Lifes"));
        Tickets = store.GetInt("Tickets");
    }

    private void ReadCounts() => ReadCounts(Store);

    private bool _saveNoticeShown;
    private bool _started;
    private string? _pendingNotice;

    // Once per run: the player must know that what they win now will be gone next time. Before the
    // windows are set up the notice waits for Start.
    private void OnSaveFailed(string problem)
    {
        if (_saveNoticeShown) return;
        if (!_started) { _pendingNotice ??= problem; return; }
        _saveNoticeShown = true;
        Log.Error($"Progress will not be saved: {problem}");
        World.Services.Dialogs.MessageBox(Strings.Get("notice.progress_title"), Strings.Format("notice.not_saved", problem));
    }

    protected override void Start()
    {
        _started = true;
        if (_pendingNotice != null) OnSaveFailed(_pendingNotice);
        _pendingNotice = null;
    }

    protected override void OnDestroy() => Store.SaveFailed -= OnSaveFailed;

    internal void ApplyVolumes()
    {
        music = Store.GetInt("Music") != 0;
        sound = Store.GetInt("Sound") != 0;
        if (MusicBase.Instance != null) MusicBase.Instance.source.Volume = Store.GetInt("Music");
        if (SoundBase.Instance != null) SoundBase.Instance.source.Volume = Store.GetInt("Sound");
    }

    private void Send(string key, int value) => Backend.SendUserBoostData(key, value.ToString(CultureInfo.InvariantCulture));

    // A count of the record is stored, saved and echoed to the backend under its key with "_".
    private void SaveAndSend(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
        Send(key + "_", value);
    }

    public void AddGems(int count)
    {
        Gems += count;
        SaveAndSend("Gems", Gems);
    }

    public void SpendGems(int count)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);
        Gems -= count;
        SaveAndSend("Gems", Gems);
    }

    public void AddTickets(int count)
    {
        Tickets = Store.GetInt("Tickets") + count;
        SaveAndSend("Tickets", Tickets);
    }

    public void SpendTickets(int count)
    {
        Tickets = Store.GetInt("Tickets") - count;
        Store.SetInt("Tickets", Tickets);
        Store.Save();
    }

    public void AddLife(int count)
    {
        lifes += count;
        if (lifes > CapOfLife) lifes = CapOfLife;
        SaveAndSend("Lifes", lifes);
    }

    public void SpendLife(int count)
    {
        if (lifes > 0)
        {
            lifes -= count;
            Store.SetInt("Lifes", lifes);
            Store.Save();
            if (lifes == 4) RestLifeTimer = TotalTimeForRestLifeMin * 60.0f;
        }
        Send("Lifes_", Store.GetInt("Lifes"));
    }

    public int GetLife()
    {
        if (lifes > CapOfLife)
        {
            lifes = CapOfLife;
            SaveAndSend("Lifes", lifes);
        }
        return lifes;
    }

    public void RestoreLifes()
    {
        lifes = CapOfLife;
        SaveAndSend("Lifes", lifes);
    }

    public void RestoreLifesonAD()
    {
        lifes += 1;
        SaveAndSend("Lifes", lifes);
    }

    public void BuyBoost(BoostType boostType, int price, int count)
    {
        var key = boostType.ToString();
        Store.SetInt(key, Store.GetInt(key) + count);
        Store.Save();
        Send("Boost_" + (int)boostType, Store.GetInt(key));
    }

    public void SpendBoost(BoostType boostType)
    {
        var key = boostType.ToString();
        Store.SetInt(key, Store.GetInt(key) - 1);
        Store.Save();
        Send("Boost_" + (int)boostType, Store.GetInt(key));
    }

    public static string GetLevelKey(int number) => string.Format(CultureInfo.InvariantCulture, "Level.{0:000}.StarsCount", number);

    public void SaveLevelStarsCount(int level, int starsCount)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Stars count {0} of level {1} saved.", starsCount, level));
        Store.SetInt(GetLevelKey(level), starsCount);
    }

    // Lives, gems, tickets, sound switches and the launched flag, as a first launch and a reset write them.
    private void WriteStartingRecord()
    {
        lifes = CapOfLife;
        Store.SetInt("Lifes", lifes);
        Gems = FirstGems;
        Store.SetInt("Gems", Gems);
        Tickets = FirstTickets;
        Store.SetInt("Tickets", Tickets);
        Store.SetInt("Music", 1);
        Store.SetInt("Sound", 1);
        Store.SetInt("Lauched", 1);
    }

    public void DataReset()
    {
        WriteStartingRecord();
        Store.SetInt("CurrentUnlockedLevel", 1);
        Store.SetInt("RateUsOpened", 0);
        ApplyVolumes();
        Store.Save();
    }

    /// <summary>Centres the map camera on the player's marker, within the camera's bounds.</summary>
    public void MapLevelLocation() => LevelsMap._instance?.SetCameraToCharacterOnPlay();

    /// <summary>A tap on a level of the map: remember it, load it and open the pre-play menu.</summary>
    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        // The map's own level buttons are interface elements; any other interface under the pointer hides the map.
        if (World.Ui.PointerOverUi && sender is not ILevelMapView) return;
        if (canvasGlobal != null)
            foreach (var child in canvasGlobal.Children)
                if (child.ActiveSelf && child.Name != "Loading") return;
        var menuPlay = canvasGlobal?.Find("MenuPlay");
        if (menuPlay != null && menuPlay.ActiveSelf) return;
        // Kept in the record for the next start; the game itself goes on with the number it was given.
        Store.SetInt("OpenLevel", args.Number);
        Store.Save();
        OpenMenuPlay(args.Number);
    }

    /// <summary>Loads a level and shows the pre-play menu over the map, which stops scrolling.</summary>
    public void OpenMenuPlay(int level)
    {
        var lm = LevelManager.THIS;
        lm.LoadLevel(level);
        lm.MenuPlayEvent();
        lm.Window("MenuPlay")?.SetActive(true);
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
    }
}
