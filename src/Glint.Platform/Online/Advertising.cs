namespace Glint.Platform.Online;

/// <summary>What an advert request carries: the one targeting keyword of the build.</summary>
public sealed record AdRequest(string Keyword);

/// <summary>
/// One advert slot of the advertising client, for one unit id. Its events may be raised on any thread;
/// handlers should only write flags and counters that the game thread reads.
/// </summary>
public interface IAdvert
{
    string UnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action<string>? OnAdFailedToShow;
}

public interface IInterstitialAdvert : IAdvert
{
    /// <summary>Lets go of the advert; a destroyed one never loads or shows again.</summary>
    void Destroy();
}

public interface IRewardedAdvert : IAdvert
{
    /// <summary>The player watched to the end; the amount is the one configured for the unit.</summary>
    event Action<double>? OnUserEarnedReward;
}

/// <summary>The advertising client: initialised once with the application id, then hands out advert slots.</summary>
public interface IAdvertisingClient
{
    /// <summary>The callback gets a status text; the game does not depend on it.</summary>
    void Initialize(string applicationId, Action<string> initialized);
    IInterstitialAdvert CreateInterstitial(string unitId);
    IRewardedAdvert CreateRewarded(string unitId);
}

/// <summary>The advert identifiers of the build and how the embedded house adverts behave.</summary>
public sealed record AdvertSettings(
    string ApplicationId,
    string InterstitialUnit,
    string RewardedUnit,
    string Keyword,
    float LoadSeconds,
    bool FailLoading,
    double RewardAmount)
{
    public static readonly AdvertSettings Defaults = new("glint-house", "glint-house-interstitial", "glint-house-rewarded", "puzzle", 0.8f, false, 20);
}
