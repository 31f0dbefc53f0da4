using Host;

namespace Game;

/// <summary>
/// Asks for an interstitial at the end of every period of <see cref="timeToShowAds"/> seconds while its scene
/// runs, under the ad manager's pacing: a period that ends while the pacing countdown still runs passes
/// without an ad. The period runs from the end of the previous one, not from the last ad.
/// </summary>
public sealed class AdsPeriodically : Component
{
    public float timeToShowAds = 60f;
    public float initTimeToShowAds;

    protected override void OnStart() => initTimeToShowAds = timeToShowAds;

    protected override void OnFrame()
    {
        timeToShowAds -= Time.DeltaTime;
        if (timeToShowAds >= 0f) return;
        var ads = AdsManager.InstanceOf(Host);
        if (ads != null && ads.timeToShowAdsDelay == 0f && !ads.test && ads.adsEnabled) ads.ShowThreeAdsType();
        timeToShowAds = initTimeToShowAds;
    }
}
