using Glint.Platform;

namespace Glint.Tests.Support;

/// <summary>An adverts client whose video is loaded on demand and finished by the test.</summary>
public sealed class FakeAdverts : IAdvertClient
{
    public bool Loaded { get; set; } = true;
    public int Shown { get; private set; }

    public bool RewardedLoaded => Loaded;

    public void ShowRewarded() => Shown++;

    public event Action<double>? Rewarded;

    /// <summary>The player watched the video to the end.</summary>
    public void Finish(double amount) => Rewarded?.Invoke(amount);
}

/// <summary>A social network with one user who signs in at once.</summary>
public sealed class FakeSocial(string userId) : ISocialClient
{
    public bool IsLoggedIn { get; private set; }
    public string? UserId => IsLoggedIn ? userId : null;
    public List<(string title, string description)> Shared { get; } = new();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> done)
    {
        IsLoggedIn = permissions.Contains("public_profile") && permissions.Contains("user_friends");
        done(IsLoggedIn);
    }

    public void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<bool> done)
    {
        Shared.Add((title, description));
        done(true);
    }
}
