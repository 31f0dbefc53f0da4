namespace Game;

/// <summary>The ad network a waterfall tries first.</summary>
public enum Ads
{
    VideoAds = 0,
    ZoneAds = 1,
    LocationAds = 2,
}
