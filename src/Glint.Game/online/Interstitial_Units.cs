/*
 * Keeps one interstitial advert in hand and shows it on request. LoadInterstitial creates an
 * advert, wires its callbacks and starts the load; ShowInterstitial shows a loaded advert or
 * starts another load. The callbacks maintain isInterstitial_loaded, which blocks a further load
 * while a loaded advert waits. Client has to be set beforehand, since loading returns silently
 * without it.
 */
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

public sealed partial class AdsManager
{
    /// <summary>The interstitial slot: one advert object at a time, reloaded when it has been used.</summary>
    public sealed class Interstitial_Units
    {
        public IInterstitialAdvert? interstitialAD;
        public string ad_interstitialID = "";
        public volatile bool isInterstitial_loaded;

        public IAdvertisingClient? Client { get; set; }
        public Func<AdRequest> Request { get; set; } = () => new AdRequest(AdvertSettings.Defaults.Keyword);

        private static bool Online => World.Current?.Services.NetworkReachable == true;

        public bool IsInitLoaded() => Online && interstitialAD != null && interstitialAD.IsLoaded();

        public void LoadInterstitial()
        {
            if (isInterstitial_loaded || Client == null) return;
            interstitialAD?.Destroy();
            var ad = Client.CreateInterstitial(ad_interstitialID);
            // The callbacks capture this holder, so they clear it rather than look up Shown again
            // at the time they run.
            var shown = Shown;
            ad.OnAdLoaded += () => isInterstitial_loaded = true;
            ad.OnAdFailedToLoad += error =>
            {
                isInterstitial_loaded = false;
                Log.Info("interstitial failed to load: " + error);
            };
            // Lowering the flag at opening lets the next LoadInterstitial pass its guard and
            // destroy the used advert.
            ad.OnAdOpening += () => isInterstitial_loaded = false;
            ad.OnAdClosed += () => shown.Value = false;
            // An interstitial that cannot show would leave the map covered for good.
            ad.OnAdFailedToShow += error =>
            {
                Log.Info("interstitial failed to show: " + error);
                shown.Value = false;
            };
            interstitialAD = ad;
            ad.LoadAd(Request());
        }

        public void ShowInterstitial()
        {
            if (!Online) return;
            if (interstitialAD == null || !interstitialAD.IsLoaded())
            {
                // Nothing appears on this call; the load started here can only serve a later one.
                adShowned = false;
                LoadInterstitial();
                return;
            }
            adShowned = true;
            interstitialAD.Show();
        }
    }
}
