using System.Globalization;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The objects that live for the whole run, placed in the first scene: the ad manager with its values from
/// the settings (store, zone ids, placements, pacing), and the play-time timer of the rate prompt.
/// A copy placed again by a later scene removes itself.
/// </summary>
public static class RunWideObjects
{
    public const float DefaultDelayBetweenAds = 60f;

    /// <summary>Places the ad manager and the rate-prompt timer; returns the manager (the consent screen starts it).</summary>
    public static AdsManager Place(GameHost host)
    {
        var ads = PlaceAdsManager(host);
        host.CreateObject("RateUsTimer").AddComponent<RateUsTimer>();
        return ads;
    }

    public static AdsManager PlaceAdsManager(GameHost host)
    {
        var settings = host.Settings;
        var ads = host.CreateObject("AdsManager").AddComponent<AdsManager>();
        ads.market = MarketOf(host);
        ads.zoneAdsAppId_GP = settings["ZoneAdsAppId_GP"];
        ads.zoneAdsZone_GP = settings["ZoneAdsZone_GP"];
        ads.zoneAdsRewardZone_GP = settings["ZoneAdsRewardZone_GP"];
        ads.zoneAdsAppId_Amazon = settings["ZoneAdsAppId_Amazon"];
        ads.zoneAdsZone_Amazon = settings["ZoneAdsZone_Amazon"];
        ads.zoneAdsRewardZone_Amazon = settings["ZoneAdsRewardZone_Amazon"];
        ads.zoneAdsAppId_AppStore = settings["ZoneAdsAppId_AppStore"];
        ads.zoneAdsZone_AppStore = settings["ZoneAdsZone_AppStore"];
        ads.zoneAdsRewardZone_AppStore = settings["ZoneAdsRewardZone_AppStore"];
        ads.videoAdsDefaultPlacement = settings["VideoAdsDefaultPlacement"];
        ads.videoAdsRewardPlacement = settings["VideoAdsRewardPlacement"];
        ads.delayBetweenAds = DelayBetweenAdsOf(host);
        ads.test = TestOf(host);
        return ads;
    }

    /// <summary>
    /// The store this build is for, from the "StoreBuild" setting; the first store when unset, "Default" (the
    /// value settings files had before the stores were named) or unknown (logged).
    /// </summary>
    public static Market MarketOf(GameHost host)
    {
        var text = host.Settings["StoreBuild"];
        if (Enum.TryParse<Market>(text, ignoreCase: true, out var market) && Enum.IsDefined(market) && !int.TryParse(text, out _)) return market;
        if (text is not ("" or "Default")) host.Log.Error($"unknown store build \"{text}\" in the settings; building for {Market.GooglePlay}");
        return Market.GooglePlay;
    }

    private static float DelayBetweenAdsOf(GameHost host)
    {
        var text = host.Settings["DelayBetweenAds"];
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) && float.IsFinite(delay) && delay >= 0f) return delay;
        host.Log.Error($"setting DelayBetweenAds = \"{text}\" is not a number of seconds; using {DefaultDelayBetweenAds}");
        return DefaultDelayBetweenAds;
    }

    private static bool TestOf(GameHost host)
    {
        var text = host.Settings["AdsTest"];
        if (bool.TryParse(text, out var test)) return test;
        if (text != "") host.Log.Error($"setting AdsTest = \"{text}\" is neither true nor false; ads stay on");
        return false;
    }
}
