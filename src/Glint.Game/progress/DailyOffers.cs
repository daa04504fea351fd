using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// A free ticket once per calendar day; the first day of play grants none. The record keeps the date of the last
/// grant, so a clock moved back and forth again prints no tickets: only a day later than that date brings one.
/// </summary>
public sealed class DailyMissionScript : Behaviour
{
    static DailyMissionScript()
    {
        World.OwnsStatic("DailyMissionScript.Instance", () => Instance = null);
        World.OwnsStatic("DailyMissionScript.TicketGranted", () => TicketGranted = null);
    }

    [ThreadStatic] public static DailyMissionScript? Instance;
    /// <summary>The day's ticket was just granted; the scene tells the player (the grant can come before the map is shown).</summary>
    [field: ThreadStatic] public static event Action? TicketGranted;

    /// <summary>The record's key of the last grant's date, written yyyymmdd ("chstartDay" keeps only its day of the year).</summary>
    public const string LastTicketDateKey = "LastTicketDate";

    public int chstartDay;
    public int dayOfChallenge;

    private DateTime _checkedDay;

    private KeyValueStore Store => World.Services.Store;
    private DateTime Today => World.Services.Clock.Now.Date;

    protected override void Awake()
    {
        Instance = this;
        if (Store.GetInt("OnLoadData") == 0)
        {
            Store.SetInt("OnLoadData", 1);
            Store.SetInt("chstartDay", Today.DayOfYear);
            Store.SetInt("TodayTicketCollected", 0);
            Store.SetInt(LastTicketDateKey, DateNumber(Today));
            Store.Save();
        }
    }

    protected override void OnEnable() => DailyChallegeUpdate();

    // A day can turn while the map is open: the ticket comes at midnight, not at the next visit.
    protected override void Update()
    {
        if (Today != _checkedDay) DailyChallegeUpdate();
    }

    /// <summary>Grants the day's ticket when a calendar day after the last grant has begun (also across the turn of the year).</summary>
    public void DailyChallegeUpdate()
    {
        var today = _checkedDay = Today;
        var last = LastGranted(today);
        if (today > last)
        {
            Store.SetInt("chstartDay", today.DayOfYear);
            Store.SetInt(LastTicketDateKey, DateNumber(today));
            chstartDay = today.DayOfYear;
            dayOfChallenge = 1;
            Store.SetInt("TodayTicketCollected", 1);
            InitScript.Instance?.AddTickets(1);
            TicketGranted?.Invoke();
            return;
        }
        // The same day, or a clock gone back before the last grant: nothing until a later day has begun.
        chstartDay = Store.GetInt("chstartDay");
        dayOfChallenge = 1;
    }

    /// <summary>A date as the record writes it: 2027-01-02 is 20270102.</summary>
    public static int DateNumber(DateTime day) => day.Year * 10000 + day.Month * 100 + day.Day;

    // The last grant's date; a record written before the date was kept has only its day of the year, which is taken
    // in this year, or in the last one when that day is still to come.
    private DateTime LastGranted(DateTime today)
    {
        int n = Store.GetInt(LastTicketDateKey);
        int y = n / 10000, m = n / 100 % 100, d = n % 100;
        if (y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m)) return new DateTime(y, m, d);
        if (n != 0) Log.Warning($"the record's {LastTicketDateKey} {n} is no date; the day of the last ticket is taken from chstartDay");
        int day = Store.GetInt("chstartDay");
        if (day < 1 || day > 366) return DateTime.MinValue;
        int year = day > today.DayOfYear ? today.Year - 1 : today.Year;
        day = Math.Min(day, DateTime.IsLeapYear(year) ? 366 : 365);
        return new DateTime(year, 1, 1).AddDays(day - 1);
    }
}

/// <summary>The seven-day offer: a countdown label that restarts its cycle when the seven days are over.</summary>
public sealed class OfferTimer : Behaviour
{
    public int chstartDay;
    public int dayOfChallenge;
    public UiText? Timertext;

    private int _shownSecond = -1;

    private KeyValueStore Store => World.Services.Store;

    protected override void OnEnable()
    {
        Timertext ??= GameObject.GetComponent<UiText>();
        if (!Store.HasKey("OfferStartDay") || Store.GetInt("OnDataStart") == 0)
        {
            Store.SetInt("OnDataStart", 1);
            Store.SetInt("OfferStartDay", World.Services.Clock.Now.DayOfYear);
            Store.Save();
        }
        DailyChallegeUpdate();
        _shownSecond = -1;
    }

    public void DailyChallegeUpdate()
    {
        int today = World.Services.Clock.Now.DayOfYear;
        int d = today - Store.GetInt("OfferStartDay");
        if (d > 6 || d < 0)
        {
            Store.SetInt("OfferStartDay", today);
            Store.Save();
            d = 0;
        }
        chstartDay = Store.GetInt("OfferStartDay");
        dayOfChallenge = d + 1;
    }

    protected override void Update()
    {
        var now = World.Services.Clock.Now;
        // The text changes once a second; building it every frame would only make garbage.
        int second = now.Hour * 3600 + now.Minute * 60 + now.Second;
        if (second == _shownSecond) return;
        if (second < _shownSecond) DailyChallegeUpdate();
        _shownSecond = second;
        Timertext?.Say("offer.timer", Parts(dayOfChallenge, now));
    }

    /// <summary>"Day 0" and the days, hours, minutes and seconds left, each without leading zeros.</summary>
    public static string Label(int dayOfChallenge, DateTime now) => Strings.Format("offer.timer", Parts(dayOfChallenge, now));

    private static object?[] Parts(int dayOfChallenge, DateTime now) => [7 - dayOfChallenge, 24 - now.Hour, 60 - now.Minute, 60 - now.Second];
}

/// <summary>The ticket notices beside the wheel's button: "SpinNotify" while there are tickets, "SpinBuyNotify" without.</summary>
public sealed class TicketNotice : Behaviour
{
    /// <summary>The reminder under the wheel's button while there is a ticket to spend.</summary>
    public static string FreeSpinText => Strings.Get("wheel.free_spin");

    /// <summary>The notice's own image, shown or hidden by the ticket count.</summary>
    public GameObject? image;
    /// <summary>True for "SpinBuyNotify", which shows when there is no ticket.</summary>
    public bool buyNotice;

    protected override void Update()
    {
        if (image == null) return;
        int tickets = InitScript.Tickets;
        if (buyNotice)
        {
            bool show = tickets < 1;
            if (image.ActiveSelf != show) image.SetActive(show);
            return;
        }
        var data = (GameObject.Find("SpinData") ?? World.Find("SpinNotify/SpinData"))?.GetComponent<UiText>();
        if (tickets >= 1 && !image.ActiveSelf)
        {
            image.SetActive(true);
            data?.Say("wheel.free_spin");
        }
        else if (image.ActiveSelf && tickets <= 0)
        {
            image.SetActive(false);
            data?.Show("");
        }
    }
}
