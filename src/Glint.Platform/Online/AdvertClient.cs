namespace Glint.Platform.Online;

/// <summary>What the game needs of the adverts client for rewarded videos.</summary>
public interface IAdvertClient
{
    /// <summary>Whether a rewarded video is ready to be shown.</summary>
    bool RewardedLoaded { get; }

    /// <summary>Shows the rewarded video; when the player earned it, <see cref="Rewarded"/> is raised on the game thread.</summary>
    void ShowRewarded();

    /// <summary>The player watched a rewarded video to the end; the argument is the amount the advert pays.</summary>
    event Action<double>? Rewarded;
}

/// <summary>The client until the house adverts arrive: no video is ever loaded, so no video button is shown.</summary>
public sealed class NoAdvertClient : IAdvertClient
{
    public bool RewardedLoaded => false;

    public void ShowRewarded() => Log.Info("rewarded video asked, but none is loaded");

    public event Action<double>? Rewarded { add { } remove { } }
}
