using Glint.Platform;
using Glint.Platform.Online;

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
