using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>For looking at the house adverts: goes to the map and shows one as soon as it has loaded.</summary>
public sealed class AdvertPreview : Behaviour
{
    public bool Rewarded { get; init; }

    private bool _shown, _asked;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (_shown || lm == null) return;
        if (lm.gameStatus != GameState.Map) GlintGameShortcuts.ShowMapWithoutWindows();
        if (Rewarded)
        {
            if (!World.Services.Adverts.RewardedLoaded) return;
            if (InitScript.Instance != null) InitScript.Instance.currentReward = RewardedAdsType.GetGems;
            ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked();
        }
        else
        {
            // Once: each load starts over with a new advert.
            if (!_asked) ShowInterstitialScript1.LoadInterstitialButtonClicked();
            _asked = true;
            if (AdsManager.Instance?.INT_LevelWin.IsInitLoaded() != true) return;
            ShowInterstitialScript1.ShowInterstitialButtonClicked();
        }
        _shown = true;
    }
}
