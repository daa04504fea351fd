using Glint.Game.Online;
using Glint.Platform.Online;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>The advert ids of the build, from the online settings, set on the advert manager.</summary>
public static class AdvertValues
{
    public static void Apply(AdsManager ads, AdvertSettings settings)
    {
        ads.appIdAndroid = settings.ApplicationId;
        ads.adAndroidInterst = settings.InterstitialUnit;
        ads.adAndroidReward = settings.RewardedUnit;
        ads.keyword = settings.Keyword;
    }
}

/// <summary>The analytics object with its diagnostic label of the remote advert settings (hidden; for developers).</summary>
public static class Analytics
{
    public static void Build(World world)
    {
        var root = Canvas(world, "CanvasDiagnostics", 40);
        var go = Node(root, "GameAnalytics", -200, 540);
        go.AddComponent<GameAnalytics>();
        go.AddComponent<AnalyticsInfo>();
        var label = Text(go, "Info", "", 0, 0, 22, Theme.TextDim, 300, TextAlign.Left);
        label.Size = new System.Numerics.Vector2(300, 180);
        GameAnalytics.info = label;
        label.GameObject.SetActive(false);
    }
}
