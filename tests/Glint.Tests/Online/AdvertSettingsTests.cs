/*
 * Hands hand-written JSON to OnlineServices.LoadSettings as its settings resource and compares the
 * settings that come back, along with the lines logged on the way. One test gives every key a
 * sound value and expects all of them back with a silent log. The other spoils one value per
 * document and expects the defaults with a single log line. Both go through Load, which also
 * returns the fixture that gathers the log, so each test disposes it when done.
 */
using Glint.Platform;
using Glint.Platform.Online;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>The adverts, analytics and links sections of the online settings file: read when sound, reported and defaulted when not.</summary>
public sealed class AdvertSettingsTests
{
    /// <summary>
    /// The fixture is made before the settings are loaded, because what the loader reports is read
    /// back from its LogLines. The caller owns it and must dispose it.
    /// </summary>
    private static (OnlineSettings settings, OnlineFixture fx) Load(string json)
    {
        var fx = new OnlineFixture();
        var resources = new TextResources(null);
        resources.Set(OnlineServices.SettingsResource, json);
        return (OnlineServices.LoadSettings(resources), fx);
    }

    [Fact]
    public void Every_setting_is_read()
    {
        // Each value differs from what a sound default run would need to prove nothing:
        // loadSeconds and rewardAmount carry fractions, and 2.9 must come back as 2.9, not cut to
        // 2.
        var (s, fx) = Load("""
            {"adverts": {"applicationId": "app-7", "interstitialUnit": "int-7", "rewardedUnit": "rew-7", "keyword": "gems",
             "loadSeconds": 2.5, "failLoading": true, "rewardAmount": 2.9}, "analytics": {"maxLogBytes": 2048},
             "links": {"storePage": "https://store.test/g", "makerPage": "http://store.test/m", "shareContent": "https://play.test/"}}
            """);
        using (fx)
        {
            Assert.Equal(new AdvertSettings("app-7", "int-7", "rew-7", "gems", 2.5f, true, 2.9), s.Adverts);
            Assert.Equal(2048, s.AnalyticsMaxBytes);
            Assert.Equal(new LinkSettings("https://store.test/g", "http://store.test/m", "https://play.test/"), s.Links);
            // An empty log shows that sound values, a plain http address among them, raise no
            // complaint.
            Assert.Empty(fx.LogLines);
        }
    }

    [Theory]
    [InlineData("""{"adverts": {"loadSeconds": "soon"}}""", "loadSeconds must be a number")]
    [InlineData("""{"adverts": {"loadSeconds": -1}}""", "loadSeconds must be a number from 0 to 60")]
    [InlineData("""{"adverts": {"failLoading": "yes"}}""", "adverts.failLoading must be true or false")]
    [InlineData("""{"adverts": {"rewardedUnit": ""}}""", "adverts.rewardedUnit must be a non-empty text")]
    [InlineData("""{"adverts": {"rewardAmount": -5}}""", "rewardAmount must be a number")]
    [InlineData("""{"adverts": [1]}""", "\"adverts\" is not an object")]
    [InlineData("""{"analytics": {"maxLogBytes": 10}}""", "maxLogBytes must be a number from 1024")]
    // The opener is handed only web addresses: a file or a program in the settings file is refused.
    [InlineData("""{"links": {"storePage": "file:///etc/passwd"}}""", "links.storePage must be an http:// or https:// address")]
    [InlineData("""{"links": {"makerPage": "xdg-open; rm -rf ~"}}""", "links.makerPage must be an http:// or https:// address")]
    [InlineData("""{"links": {"shareContent": 7}}""", "links.shareContent must be an http")]
    [InlineData("""{"links": "https://x.test"}""", "\"links\" is not an object")]
    [InlineData("""{"interstitialPolicy": {"Ad_StartLevel": "ten"}}""", "interstitialPolicy.Ad_StartLevel must be true, false or a number")]
    [InlineData("""{"interstitialPolicy": {"Ad_LevelWin_Counter": -3}}""", "interstitialPolicy.Ad_LevelWin_Counter must be true, false or a number from 0")]
    [InlineData("""{"interstitialPolicy": 3}""", "\"interstitialPolicy\" is not an object")]
    public void A_bad_value_is_reported_with_its_key_and_the_default_is_kept(string json, string message)
    {
        var (s, fx) = Load(json);
        using (fx)
        {
            // All sections are compared, not just the spoiled one, so a bad value in one may not
            // disturb another. A document that leaves sections out gets their defaults without any
            // extra log line.
            Assert.Equal(AdvertSettings.Defaults, s.Adverts);
            Assert.Equal(EventLogAnalytics.DefaultMaxBytes, s.AnalyticsMaxBytes);
            Assert.Equal(LinkSettings.Defaults, s.Links);
            Assert.Empty(s.AdvertPolicy);
            // Exactly one line per bad value: it must hold the expected message and also name the
            // settings resource, so that a reader of the log knows where to look.
            var line = Assert.Single(fx.LogLines);
            Assert.Contains(message, line);
            Assert.Contains(OnlineServices.SettingsResource, line);
        }
    }
}
