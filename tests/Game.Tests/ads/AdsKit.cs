using Host;

namespace Game.Tests.Ads;

/// <summary>
/// An ad manager on scripted networks: nothing fills by itself, each test makes ads ready, fills zones and
/// ends shown ads on demand. The race scene holds a ranking and results, so a double reward can be paid.
/// </summary>
internal sealed class AdsKit
{
    public const float Frame = 1f / 60f;
    public const string Interstitial = "video", RewardedPlacement = "rewardedVideo";
    public const string Zone = "zone-i", RewardZone = "zone-r";
    public static readonly string[] Labels = ["UN", "AD_REQUEST", "AD", "CH", "No Ads, sorry", "UN_DOWN", "CH_DOWN", "Fail"];

    public GameHost Host { get; }
    public MemoryLogSink LogLines { get; } = new();
    public AdsManager Ads { get; private set; } = null!;
    public AdNetworks Net => AdNetworks.Of(Host);
    public GameOver Results { get; private set; } = null!;

    private AdsKit(Action<Settings>? settings)
    {
        Host = new GameHost(HostServices.InMemory(LogLines));
        Host.Settings.Set("AdsScripted", "true");
        Host.Settings.Set("VideoAdsPlacements", Interstitial + "," + RewardedPlacement);
        Host.Settings.Set("VideoAdsRewardedPlacements", RewardedPlacement);
        Host.Settings.Set("VideoAdsDefaultPlacement", Interstitial);
        Host.Settings.Set("ZoneAdsRewardedZones", RewardZone);
        settings?.Invoke(Host.Settings);
    }

    /// <summary>A manager in a race scene (or <paramref name="scene"/>), started with <paramref name="consent"/> unless <paramref name="init"/> is false.</summary>
    public static AdsKit Start(Market market = Market.GooglePlay, bool consent = true, bool init = true,
        Action<AdsManager>? designer = null, Action<Settings>? settings = null, Action<GameHost>? scene = null)
    {
        var kit = new AdsKit(settings);
        kit.Host.Scenes.List = new SceneList()
            .Add("first", h => kit.Ads = Place(h, market, designer))
            .Add("race", h => (scene ?? kit.BuildRace)(h))
            .Add("empty", _ => { });
        kit.Host.Scenes.Load(0);
        kit.Host.Scenes.Load(1);
        if (init) kit.Ads.Init(consent);
        kit.Host.Step(Frame);
        return kit;
    }

    public static AdsManager Place(GameHost host, Market market, Action<AdsManager>? designer = null)
    {
        var ads = host.CreateObject("AdsManager").AddComponent<AdsManager>();
        ads.market = market;
        ads.zoneAdsAppId_GP = ads.zoneAdsAppId_Amazon = ads.zoneAdsAppId_AppStore = "app";
        ads.zoneAdsZone_GP = ads.zoneAdsZone_Amazon = ads.zoneAdsZone_AppStore = Zone;
        ads.zoneAdsRewardZone_GP = ads.zoneAdsRewardZone_Amazon = ads.zoneAdsRewardZone_AppStore = RewardZone;
        ads.videoAdsDefaultPlacement = Interstitial;
        ads.videoAdsRewardPlacement = RewardedPlacement;
        ads.delayBetweenAds = 90f;
        designer?.Invoke(ads);
        return ads;
    }

    private void BuildRace(GameHost h)
    {
        Results = h.CreateObject("GameOver").AddComponent<GameOver>();
        Results.earnedMoney = 500;
        h.CreateObject("Rank").AddComponent<Rank>().gameOver = Results;
    }

    public int Money => Host.Prefs.GetInt("Money", 0);

    public void Step(int frames = 1, float dt = Frame) => Host.StepFrames(frames, dt);

    /// <summary>Gives each named network an interstitial and a rewarded ad; zone fills reach the manager in the next frame.</summary>
    public void Stock(bool video = true, bool zone = true, bool location = true)
    {
        if (video)
        {
            Net.Video.MakeReady(Interstitial);
            Net.Video.MakeReady(RewardedPlacement);
        }
        if (zone)
        {
            Net.Zone.Fill(Zone);
            Net.Zone.Fill(RewardZone);
        }
        if (location)
        {
            Net.Location.MakeCached(AdKind.Interstitial, LocationAds.DefaultLocation);
            Net.Location.MakeCached(AdKind.Rewarded, LocationAds.DefaultLocation);
        }
        Step();
    }

    /// <summary>The network of the ad on screen, or null; the ad is then ended as <paramref name="watched"/> and its events delivered.</summary>
    public string? EndShownAd(bool watched = true)
    {
        var ad = Net.Screen.Current;
        if (ad == null) return null;
        if (watched) Net.Screen.FinishWatched();
        else Net.Screen.Finish();
        Step();
        return ad.Network;
    }

    /// <summary>The manager's labels in the log, in order.</summary>
    public List<string> AdLabels() => LogLines.Lines.Select(l => l.Text).Where(Labels.Contains).ToList();
}
