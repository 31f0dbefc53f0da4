using System.Collections;
using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>
/// The one owner of the three ad networks, placed in the first scene and kept across every scene load.
/// Once started with the player's consent it shows interstitials on request through a waterfall over the
/// networks whose first choice rotates after every shown ad, keeps paced interstitials at least
/// <see cref="delayBetweenAds"/> apart, and runs rewarded videos that pay the reward the requester named.
/// </summary>
public sealed class AdsManager : Component
{
    public Market market;
    public string zoneAdsAppId_GP = "", zoneAdsZone_GP = "", zoneAdsRewardZone_GP = "";
    public string zoneAdsAppId_Amazon = "", zoneAdsZone_Amazon = "", zoneAdsRewardZone_Amazon = "";
    public string zoneAdsAppId_AppStore = "", zoneAdsZone_AppStore = "", zoneAdsRewardZone_AppStore = "";
    public string videoAdsRewardPlacement = "";
    public string videoAdsDefaultPlacement = "";
    public float delayBetweenAds;
    public bool test;
    public Ads curAdsId = Ads.VideoAds;
    public Ads curRewardAdsId = Ads.VideoAds;
    public string zoneAdsAppId = "", zoneAdsZone = "", zoneAdsRewardZone = "";
    private ZoneAd? _adRegular;
    private ZoneAd? _adReward;
    public float timeToShowAdsDelay;
    public bool adsEnabled;
    public int rewardType = RewardCoins;

    public const int RewardDouble = 1;
    public const int RewardUnlockColor = 0;
    public const int RewardCoins = -1;
    private const float FirstAdDelay = 9f;
    private const float LongFrame = 1f;
    private const float CheckAdsSeconds = 5f;

    private static readonly ConditionalWeakTable<GameHost, StrongBox<AdsManager?>> PerHost = new();
    private AdNetworks? _networks;

    /// <summary>The live manager of the host running on this thread, or null.</summary>
    public static AdsManager? Instance => GameHost.Current is { } host ? InstanceOf(host) : null;

    /// <summary>The live manager of <paramref name="host"/>, or null.</summary>
    public static AdsManager? InstanceOf(GameHost host) =>
        PerHost.TryGetValue(host, out var box) && box.Value.IsLive() ? box.Value : null;

    private AdNetworks Networks => _networks ??= AdNetworks.Of(Host);
    private VideoAds Video => Networks.Video;
    private ZoneAds Zone => Networks.Zone;
    private LocationAds Location => Networks.Location;

    /// <summary>The last filled ads of the two zones (null until the network fills one).</summary>
    public ZoneAd? RegularZoneAd => _adRegular;
    public ZoneAd? RewardZoneAd => _adReward;

    protected override void OnCreate()
    {
        var live = InstanceOf(Host);
        if (live != null && live != this)
        {
            Host.DestroyNow(Owner);
            return;
        }
        PerHost.GetOrCreateValue(Host).Value = this;
        Host.KeepAcrossScenes(Owner);
    }

    protected override void OnEnabled()
    {
        Location.RewardedVideoCompleted += OnLocationRewardCompleted;
        Location.InterstitialDismissed += OnLocationInterstitialDismissed;
        Location.RewardedVideoDismissed += OnLocationRewardDismissed;
        Location.InterstitialClosed += OnLocationInterstitialClosed;
    }

    protected override void OnDisabled()
    {
        Location.RewardedVideoCompleted -= OnLocationRewardCompleted;
        Location.InterstitialDismissed -= OnLocationInterstitialDismissed;
        Location.RewardedVideoDismissed -= OnLocationRewardDismissed;
        Location.InterstitialClosed -= OnLocationInterstitialClosed;
    }

    /// <summary>Configures the networks for <see cref="market"/> and the player's consent <paramref name="g"/>, and starts pacing.</summary>
    public void Init(bool g)
    {
        // A copy that removed itself (a first scene loaded again) must not hook the networks a second time.
        if (IsDestroyed) return;
        CopyZoneIdsOfMarket();
        if (g && MarketUsingVideoAds())
        {
            var consent = new AdMetaData("gdpr");
            consent.Set("consent", "true");
            Video.SetMetaData(consent);
            Video.Initialize(Video.GameId);
        }
        if (!string.IsNullOrEmpty(zoneAdsAppId)) ConfigureZoneAds(g);
        timeToShowAdsDelay = FirstAdDelay;
        Location.SetPersonalDataAllowed(g);
        Location.CacheRewardedVideo(LocationAds.DefaultLocation);
        Location.CacheInterstitial(LocationAds.DefaultLocation);
        Zone.RequestInterstitial(zoneAdsZone);
        Zone.RequestInterstitial(zoneAdsRewardZone);
        adsEnabled = true;
    }

    private void CopyZoneIdsOfMarket()
    {
        (zoneAdsAppId, zoneAdsZone, zoneAdsRewardZone) = market switch
        {
            Market.Amazon => (zoneAdsAppId_Amazon, zoneAdsZone_Amazon, zoneAdsRewardZone_Amazon),
            Market.AppStore => (zoneAdsAppId_AppStore, zoneAdsZone_AppStore, zoneAdsRewardZone_AppStore),
            _ => (zoneAdsAppId_GP, zoneAdsZone_GP, zoneAdsRewardZone_GP),
        };
    }

    private void ConfigureZoneAds(bool g)
    {
        var options = g ? new ZoneAdsOptions { AdOrientation = AdOrientation.All, GdprRequired = true, GdprConsentString = "1" } : null;
        string[] zones = string.IsNullOrEmpty(zoneAdsRewardZone) ? [zoneAdsZone] : [zoneAdsZone, zoneAdsRewardZone];
        Zone.Configure(zoneAdsAppId, options, zones);
        // Unsubscribe first: the networks outlive a manager, and a second Init must not pay twice.
        Zone.AdFilled -= OnZoneAdFilled;
        Zone.RewardGranted -= OnZoneRewardResult;
        Zone.AdExpiring -= OnZoneAdExpiring;
        Zone.AdClosed -= OnZoneAdClosed;
        Zone.AdFilled += OnZoneAdFilled;
        Zone.RewardGranted += OnZoneRewardResult;
        Zone.AdExpiring += OnZoneAdExpiring;
        Zone.AdClosed += OnZoneAdClosed;
    }

    protected override void OnDestroyed()
    {
        Zone.AdFilled -= OnZoneAdFilled;
        Zone.RewardGranted -= OnZoneRewardResult;
        Zone.AdExpiring -= OnZoneAdExpiring;
        Zone.AdClosed -= OnZoneAdClosed;
    }

    /// <summary>The pacing countdown: frames of a second or more (the return from a full-screen ad, a stall) do not count.</summary>
    protected override void OnFrame()
    {
        if (!adsEnabled || timeToShowAdsDelay <= 0f) return;
        float step = Time.DeltaTime;
        if (step < LongFrame) timeToShowAdsDelay -= step;
        if (timeToShowAdsDelay <= 0f) timeToShowAdsDelay = 0f;
    }

    // ---- interstitials --------------------------------------------------------------------

    /// <summary>A paced interstitial request: true when an ad was shown.</summary>
    public bool ShowAds()
    {
        if (timeToShowAdsDelay != 0f || test || !adsEnabled) return false;
        return ShowThreeAdsType();
    }

    /// <summary>The interstitial waterfall without the pacing tests, starting with <see cref="curAdsId"/>.</summary>
    public bool ShowThreeAdsType()
    {
        bool shown = curAdsId switch
        {
            Ads.ZoneAds => ShowZoneAds() || ShowLocationAds() || ShowVideoAds(),
            Ads.LocationAds => ShowLocationAds() || ShowVideoAds() || ShowZoneAds(),
            _ => ShowVideoAds() || ShowZoneAds() || ShowLocationAds(),
        };
        if (!shown) Log.Info("No Ads, sorry");
        return shown;
    }

    /// <summary>
    /// One attempt on one network, whatever the pacing: 0 video, 1 location, 2 zone interstitials; 3 video,
    /// 4 location, 5 zone rewarded videos (paying whatever reward is pending). Other numbers do nothing.
    /// True when the attempt showed an ad; controls bound to it ignore that.
    /// </summary>
    public bool ShowAds(int num) => num switch
    {
        0 => ShowVideoAds(),
        1 => ShowLocationAds(),
        2 => ShowZoneAds(),
        3 => ShowVideoAdsReward(),
        4 => ShowLocationAdsReward(),
        5 => ShowZoneAdsReward(),
        _ => false,
    };

    public bool ShowVideoAds()
    {
        if (!MarketUsingVideoAds() || !Video.IsReady()) return false;
        Log.Info("UN");
        Video.Show(videoAdsDefaultPlacement);
        Shown(Ads.ZoneAds);
        StartRoutine(CheckAdsIE());
        return true;
    }

    public bool ShowZoneAds()
    {
        Log.Info("AD_REQUEST");
        if (_adRegular == null)
        {
            Zone.RequestInterstitial(zoneAdsZone);
            return false;
        }
        Log.Info("AD");
        Zone.Show(_adRegular);
        Shown(Ads.LocationAds);
        return true;
    }

    public bool ShowLocationAds()
    {
        if (!Location.HasInterstitial(LocationAds.DefaultLocation))
        {
            Location.CacheInterstitial(LocationAds.DefaultLocation);
            return false;
        }
        Log.Info("CH");
        Location.ShowInterstitial(LocationAds.DefaultLocation);
        Shown(Ads.VideoAds);
        return true;
    }

    private void Shown(Ads next)
    {
        curAdsId = next;
        timeToShowAdsDelay = delayBetweenAds;
    }

    public bool MarketUsingVideoAds() => market is Market.GooglePlay or Market.AppStore;

    /// <summary>Restarts the interstitial countdown (after the player went to the store page).</summary>
    public void ResetTimeToShowAds() => timeToShowAdsDelay = delayBetweenAds;

    /// <summary>Moves the first interstitial choice on (with <paramref name="plus"/>) and restarts pacing.</summary>
    public void ResetAdsTimer(bool plus)
    {
        if (plus) curAdsId += 1;
        if ((int)curAdsId >= 2) curAdsId = Ads.VideoAds;
        timeToShowAdsDelay = delayBetweenAds;
        if (_adRegular == null) Zone.RequestInterstitial(zoneAdsZone);
    }

    /// <summary>For controls: <see cref="ResetAdsTimer(bool)"/> without moving the first choice on.</summary>
    public void ResetAdsTimer() => ResetAdsTimer(false);

    /// <summary>For controls: <see cref="ResetAdsTimer(bool)"/> moving the first choice on.</summary>
    public void ResetAdsTimerPlus() => ResetAdsTimer(true);

    public void CheckAds() => StartRoutine(CheckAdsIE());

    private IEnumerator CheckAdsIE()
    {
        yield return Wait.RealSeconds(CheckAdsSeconds);
        while (Video.IsShowing) yield return Wait.NextFrame;
        Log.Info("UN_DOWN");
    }

    // ---- zone and location events ---------------------------------------------------------

    public void OnZoneAdFilled(ZoneAd ad)
    {
        if (ad.ZoneId == zoneAdsRewardZone) _adReward = ad;
        else if (ad.ZoneId == zoneAdsZone) _adRegular = ad;
    }

    public void OnZoneAdExpiring(ZoneAd ad) => RequestAgain(ad);

    public void OnZoneAdClosed(ZoneAd ad) => RequestAgain(ad);

    private void RequestAgain(ZoneAd ad)
    {
        if (ad.ZoneId == zoneAdsRewardZone) Zone.RequestInterstitial(zoneAdsRewardZone);
        else if (ad.ZoneId == zoneAdsZone) Zone.RequestInterstitial(zoneAdsZone);
    }

    public void OnLocationInterstitialDismissed(string location) => Location.CacheInterstitial(LocationAds.DefaultLocation);

    public void OnLocationRewardDismissed(string location) => Location.CacheRewardedVideo(LocationAds.DefaultLocation);

    public void OnLocationInterstitialClosed(string location) => Log.Info("CH_DOWN");

    // ---- rewarded videos ------------------------------------------------------------------

    /// <summary>Asks for a rewarded video paying <paramref name="type"/>: true when a video was started.</summary>
    public bool ShowAdsReward(int type)
    {
        rewardType = type;
        bool started = curRewardAdsId switch
        {
            Ads.ZoneAds => ShowZoneAdsReward() || ShowLocationAdsReward() || ShowVideoAdsReward(),
            Ads.LocationAds => ShowLocationAdsReward() || ShowVideoAdsReward() || ShowZoneAdsReward(),
            _ => ShowVideoAdsReward() || ShowZoneAdsReward() || ShowLocationAdsReward(),
        };
        if (!started) Log.Info("Fail");
        return started;
    }

    /// <summary>A rewarded video paying free coins.</summary>
    public bool ShowAdsReward() => ShowAdsReward(RewardCoins);

    public bool ShowVideoAdsReward()
    {
        if (!MarketUsingVideoAds() || !Video.IsReady(videoAdsRewardPlacement)) return false;
        Video.Show(videoAdsRewardPlacement, HandleShowResult);
        curRewardAdsId = Ads.ZoneAds;
        return true;
    }

    public bool ShowZoneAdsReward()
    {
        if (_adReward == null) return false;
        Zone.Show(_adReward);
        curRewardAdsId = Ads.LocationAds;
        return true;
    }

    public bool ShowLocationAdsReward()
    {
        if (!Location.HasRewardedVideo(LocationAds.DefaultLocation)) return false;
        Location.ShowRewardedVideo(LocationAds.DefaultLocation);
        curRewardAdsId = Ads.VideoAds;
        return true;
    }

    /// <summary>Whether any network has a rewarded video ready.</summary>
    public bool CheckVideo()
    {
        if (_adReward != null) return true;
        if (MarketUsingVideoAds() && Video.IsReady(videoAdsRewardPlacement)) return true;
        return Location.HasRewardedVideo(LocationAds.DefaultLocation);
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                Reward();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            default:
                Log.Error("The ad failed to be shown.");
                break;
        }
    }

    public void OnZoneRewardResult(string zoneId, bool success, string name, int amount)
    {
        if (success) Reward();
    }

    public void OnLocationRewardCompleted(string location, int reward) => Reward();

    /// <summary>Pays the pending reward to its component in the current scene, then nothing is pending.</summary>
    public void Reward()
    {
        switch (rewardType)
        {
            case RewardDouble:
                Host.FindFirst<Rank>()?.DoubleReward();
                timeToShowAdsDelay = delayBetweenAds;
                break;
            case RewardUnlockColor:
                Host.FindFirst<GarageControllerNew>()?.UnlockColor();
                break;
            case RewardCoins:
                Host.FindFirst<GarageControllerNew>()?.Reward();
                break;
        }
        rewardType = RewardCoins;
    }
}
