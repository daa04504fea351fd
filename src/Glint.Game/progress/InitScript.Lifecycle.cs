using System.Globalization;
using Glint.Game.Map;
using Glint.Platform;

namespace Glint.Game.Progress;

public sealed partial class InitScript
{
    /// <summary>The title of the notification that lives are full.</summary>
    public string ProductName = "Glint";
    /// <summary>The notice that the lives are full again, in the player's language.</summary>
    public static string FullLivesText => Strings.Get("notice.full_lives");

    protected override void OnEnable()
    {
        LevelsMap.LevelSelected += OnLevelClicked;
        World.Services.RewardEarned += OnAdvertRewarded;
    }

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelClicked;
        World.Services.RewardEarned -= OnAdvertRewarded;
        Store.SetFloat("RestLifeTimer", RestLifeTimer);
        Store.SetInt("Lifes", lifes);
        Store.SetString("DateOfExit", LIFESAddCounter.CountedUntil(World));
        Store.Save();
    }

    /// <summary>True while the game is in the background (its window minimised; an unfocused window still plays).</summary>
    public bool AppPaused { get; private set; }

    protected override void OnApplicationPause(bool paused)
    {
        // Taken before the pause: up to this moment a shown label was counting.
        string countedUntil = LIFESAddCounter.CountedUntil(World);
        AppPaused = paused;
        // A notification owed for the time away must not fire while the player is back in the game.
        if (!paused)
        {
            LIFESAddCounter.AppResumed();
            World.Services.Notifications.CancelAll();
            return;
        }
        if (RestLifeTimer > 0) Store.SetFloat("RestLifeTimer", RestLifeTimer);
        Store.SetInt("Lifes", lifes);
        // Only the record's copy: the countdown's own exit time belongs to the labels. A label hidden since a level
        // began, or not shown yet since a restart, still owes the time from its own moment, which a pause must not
        // move to now; the record keeps that moment with the countdown of then.
        Store.SetString("DateOfExit", countedUntil);
        Store.Save();
        if (lifes <= 4)
        {
            // The delay counts the lives missing below five at 920 s each, whatever the cap and period.
            notifi_time = (5 - lifes) * 920;
            var notifications = World.Services.Notifications;
            notifications.CancelAll();
            notifications.Schedule(TimeSpan.FromSeconds(notifi_time), ProductName, FullLivesText);
        }
    }

    // The adverts client reports a finished video; the payout follows a moment later on the game thread.
    private void OnAdvertRewarded(double amount)
    {
        int gems = (int)Math.Truncate(amount);
        StartCoroutine(PayLater(gems));
    }

    private System.Collections.IEnumerator PayLater(int gems)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        CheckRewardedAds(gems);
    }
}

/// <summary>Local date-times as the record stores them: the culture's general form (short date, long time).</summary>
public static class LifeClock
{
    public static string Text(DateTime when) => when.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>
    /// The moment a stored text names. A text that does not parse (the language or region changed since it was
    /// written) counts as now, so no time away is credited or lost; it is logged.
    /// </summary>
    public static DateTime Parse(string text, DateTime now, out bool readable)
    {
        readable = DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var when);
        if (readable) return when;
        Log.Warning($"the stored time of exit \"{text}\" cannot be read in the culture {CultureInfo.CurrentCulture.Name}; counting from now");
        return now;
    }
}
