/*
 * Checks an AdsManager against scripted ad networks: which network shows an ad, when pacing lets
 * one through, how zone ads are kept and requested again, and what starting hands to each network.
 * A test builds its own host with AdsKit.Start, puts ads in with Stock or Fill, calls the manager,
 * and reads the outcome from the screen, the request lists or the logged labels. Network events
 * reach the manager in a frame, so a step has to lie between raising one and asserting on it.
 * Steps also run the countdown, so tests that need an exact value set or read it with no frame in
 * between.
 */
using Host;

namespace Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// These stay constants because InlineData accepts nothing else. The letters inside the stocked
    /// strings are plain characters that the first test looks up; they are not these values.
    /// </summary>
    private const string V = VideoAds.NetworkName, Z = ZoneAds.NetworkName, L = LocationAds.NetworkName;

    /// <summary>
    /// The next first choice follows the network that showed, not the one asked first: starting at
    /// VideoAds with only Z stocked, the video attempt fails, the zone ad shows and the choice
    /// becomes LocationAds. After LocationAds it wraps round to VideoAds, and with nothing stocked
    /// it stays where it was.
    /// </summary>
    [Theory]
    // first choice, which networks have an interstitial, the network that shows, the next first choice
    [InlineData(Game.Ads.VideoAds, "VZL", V, Game.Ads.ZoneAds)]
    [InlineData(Game.Ads.VideoAds, "Z", Z, Game.Ads.LocationAds)]
    [InlineData(Game.Ads.VideoAds, "L", L, Game.Ads.VideoAds)]
    [InlineData(Game.Ads.VideoAds, "", null, Game.Ads.VideoAds)]
    [InlineData(Game.Ads.ZoneAds, "VZL", Z, Game.Ads.LocationAds)]
    [InlineData(Game.Ads.ZoneAds, "L", L, Game.Ads.VideoAds)]
    [InlineData(Game.Ads.ZoneAds, "V", V, Game.Ads.ZoneAds)]
    [InlineData(Game.Ads.ZoneAds, "", null, Game.Ads.ZoneAds)]
    [InlineData(Game.Ads.LocationAds, "VZL", L, Game.Ads.VideoAds)]
    [InlineData(Game.Ads.LocationAds, "V", V, Game.Ads.ZoneAds)]
    [InlineData(Game.Ads.LocationAds, "Z", Z, Game.Ads.LocationAds)]
    [InlineData(Game.Ads.LocationAds, "", null, Game.Ads.LocationAds)]
    public void TheWaterfallShowsTheFirstNetworkWithAnAdAndRotatesPastIt(Game.Ads first, string stocked, string? shown, Game.Ads next)
    {
        var kit = AdsKit.Start();
        kit.Stock(video: stocked.Contains('V'), zone: stocked.Contains('Z'), location: stocked.Contains('L'));
        kit.Ads.curAdsId = first;
        // Set after Stock, which steps a frame, and straight before ShowAds, which needs exactly
        // 0.
        kit.Ads.timeToShowAdsDelay = 0f;

        Assert.Equal(shown != null, kit.Ads.ShowAds());
        // Read before EndShownAd, whose frame could already take time off the new 90 seconds, the
        // delayBetweenAds that AdsKit.Place sets. A failed attempt leaves the countdown at 0, so
        // the next call may try again at once.
        Assert.Equal(shown == null ? 0f : 90f, kit.Ads.timeToShowAdsDelay);
        Assert.Equal(shown, kit.EndShownAd());
        Assert.Equal(next, kit.Ads.curAdsId);
        Assert.Equal(shown == null, kit.AdLabels().Contains("No Ads, sorry"));
    }

    [Fact]
    public void FailedAttemptsAskTheirNetworksForAnAdButTheVideoNetworkIsNotAsked()
    {
        var kit = AdsKit.Start();
        // Starting has already sent requests to both networks, so the test compares counts from
        // before and after instead of absolute numbers.
        int zoneRequests = kit.Net.Zone.Requests.Count(z => z == AdsKit.Zone);
        int locationCaches = kit.Net.Location.CacheRequests.Count(r => r.Kind == AdKind.Interstitial);

        Assert.False(kit.Ads.ShowThreeAdsType());

        Assert.Equal(zoneRequests + 1, kit.Net.Zone.Requests.Count(z => z == AdsKit.Zone));
        Assert.Equal(locationCaches + 1, kit.Net.Location.CacheRequests.Count(r => r.Kind == AdKind.Interstitial));
        Assert.Empty(kit.Net.Video.Shows);
        Assert.Equal(["AD_REQUEST", "No Ads, sorry"], kit.AdLabels());
    }

    [Fact]
    public void InTheAmazonBuildTheVideoNetworkIsNeverUsed()
    {
        var kit = AdsKit.Start(Market.Amazon);
        Assert.False(kit.Net.Video.IsInitialized);
        kit.Stock();
        // The video network holds a ready ad, so when the zone ad shows instead, the cause is the
        // market and not an empty network.
        kit.Net.Video.MakeReady(AdsKit.Interstitial);
        kit.Ads.timeToShowAdsDelay = 0f;

        Assert.True(kit.Ads.ShowAds());
        Assert.Equal(Z, kit.EndShownAd());
        Assert.False(kit.Ads.CheckVideo() && kit.Ads.RewardZoneAd == null && !kit.Net.Location.HasRewardedVideo(LocationAds.DefaultLocation));
        // Stock made the rewarded placement ready too, yet the rewarded video is refused as well.
        Assert.False(kit.Ads.ShowVideoAdsReward());
    }

    [Fact]
    public void PacingWaitsNineSecondsOfShortFramesAfterStartingAndIgnoresLongOnes()
    {
        // Init is held back until after Stock, because a frame after it would already have taken
        // 1/60 s off the 9 seconds that are compared exactly.
        var kit = AdsKit.Start(init: false);
        kit.Stock();
        kit.Ads.Init(true);
        Assert.Equal(9f, kit.Ads.timeToShowAdsDelay);
        Assert.False(kit.Ads.ShowAds());

        kit.Step(1, 1.5f); // a long frame, as after a full-screen ad, does not count
        Assert.Equal(9f, kit.Ads.timeToShowAdsDelay);
        // 89 frames of 0.1 s make 8.9 s, which leaves about 0.1 s. Two more frames overshoot the
        // end whatever the float rounding, and the countdown must stop at exactly 0 and not go
        // below, since a negative value would block ads for good.
        kit.Step(89, 0.1f);
        Assert.True(kit.Ads.timeToShowAdsDelay > 0f);
        Assert.False(kit.Ads.ShowAds());
        kit.Step(2, 0.1f);
        Assert.Equal(0f, kit.Ads.timeToShowAdsDelay);
        Assert.True(kit.Ads.ShowAds());
        Assert.Equal(90f, kit.Ads.timeToShowAdsDelay);
    }

    [Fact]
    public void PacingStandsStillAtTimeScaleZero()
    {
        var kit = AdsKit.Start();
        kit.Host.Time.TimeScale = 0f;
        float before = kit.Ads.timeToShowAdsDelay;
        // 600 frames are 10 s, more than the 9 s countdown, so it would have run out if it
        // followed real time.
        kit.Step(600);
        Assert.Equal(before, kit.Ads.timeToShowAdsDelay);
    }

    /// <summary>
    /// The 0.01 case steps no frames on purpose: a single frame of 1/60 s, about 0.017, would use
    /// it up and let the ad through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, false)]
    [InlineData(-1f, 60, false)] // a negative countdown is not running, so frames never bring it to 0
    [InlineData(0.01f, 0, false)]
    [InlineData(0f, 0, true)]
    public void OnlyACountdownOfExactlyZeroLetsAPacedAdThrough(float countdown, int frames, bool shows)
    {
        var kit = AdsKit.Start();
        kit.Stock();
        kit.Ads.timeToShowAdsDelay = countdown;
        kit.Step(frames);
        Assert.Equal(shows, kit.Ads.ShowAds());
    }

    [Fact]
    public void BeforeStartingNoPacedAdShowsAndTheCountdownIsFrozen()
    {
        var kit = AdsKit.Start(init: false, designer: a => a.timeToShowAdsDelay = 4f);
        kit.Stock();
        // Ten seconds of frames would finish a countdown of 4 if it ran before Init. Setting it to
        // 0 by hand then shows that a paced ad needs Init as well as a finished countdown.
        kit.Step(600);
        Assert.Equal(4f, kit.Ads.timeToShowAdsDelay);
        kit.Ads.timeToShowAdsDelay = 0f;
        Assert.False(kit.Ads.ShowAds());
        Assert.Empty(kit.Net.Screen.History);
    }

    [Fact]
    public void TheTestSwitchStopsPacedAdsOnlyNotDirectOnesOrRewardedVideos()
    {
        var kit = AdsKit.Start(designer: a => a.test = true);
        kit.Stock();
        kit.Ads.timeToShowAdsDelay = 0f;
        Assert.False(kit.Ads.ShowAds());
        Assert.Null(kit.Net.Screen.Current);

        // The two methods number the networks differently: 1 means the location network for
        // ShowAds but the video network for ShowAdsReward. Each ad is ended before the next
        // request, so the screen is free again.
        Assert.True(kit.Ads.ShowAds(1));
        Assert.Equal(L, kit.EndShownAd());
        Assert.True(kit.Ads.ShowAdsReward(1));
        Assert.Equal(V, kit.EndShownAd());
    }

    /// <summary>
    /// Numbers 0 to 2 ask for interstitials and 3 to 5 for rewarded ads, in the order video,
    /// location, zone. Other numbers show nothing; their kind is only a filler that the test does
    /// not check.
    /// </summary>
    [Theory]
    [InlineData(0, V, AdKind.Interstitial)]
    [InlineData(1, L, AdKind.Interstitial)]
    [InlineData(2, Z, AdKind.Interstitial)]
    [InlineData(3, V, AdKind.Rewarded)]
    [InlineData(4, L, AdKind.Rewarded)]
    [InlineData(5, Z, AdKind.Rewarded)]
    [InlineData(6, null, AdKind.Interstitial)]
    [InlineData(7, null, AdKind.Interstitial)]
    [InlineData(-1, null, AdKind.Interstitial)]
    public void ADirectRequestTriesItsOneNetworkWhateverThePacing(int num, string? network, AdKind kind)
    {
        var kit = AdsKit.Start(init: false);
        kit.Ads.Init(true);
        kit.Stock();
        kit.Ads.rewardType = 0;
        // Stock has stepped one frame, so about 8.98 is left, which equals 9 when rounded to one
        // decimal. The countdown is therefore still running when the direct request goes through.
        Assert.Equal(9f, kit.Ads.timeToShowAdsDelay, 1);

        Assert.Equal(network != null, kit.Ads.ShowAds(num));
        var ad = kit.Net.Screen.Current;
        Assert.Equal(network, ad?.Network);
        if (ad != null) Assert.Equal(kind, ad.Kind);
        // The ad is still on the screen, so no reward has been granted and the type must be
        // untouched.
        Assert.Equal(0, kit.Ads.rewardType);
    }

    [Theory]
    [InlineData(AdsKit.RewardZone, AdsKit.Zone, true, false)]
    [InlineData(AdsKit.Zone, AdsKit.Zone, false, true)]
    [InlineData(AdsKit.RewardZone, AdsKit.RewardZone, true, false)] // one id for both zones: the rewarded zone wins
    [InlineData("elsewhere", AdsKit.Zone, false, false)]
    public void AFilledZoneAdIsKeptForItsZone(string filledZone, string interstitialZone, bool asReward, bool asRegular)
    {
        var kit = AdsKit.Start(designer: a => a.zoneAdsZone_GP = interstitialZone);
        var ad = kit.Net.Zone.Fill(filledZone);
        kit.Step();
        // A filled ad lands in at most one of the two slots. Nothing fills by itself here, so the
        // slot that is not expected must still be null.
        Assert.Equal(asReward ? ad : null, kit.Ads.RewardZoneAd);
        Assert.Equal(asRegular ? ad : null, kit.Ads.RegularZoneAd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnExpiringOrClosedZoneAdIsRequestedAgainForItsZoneAndKeptMeanwhile(bool expire)
    {
        var kit = AdsKit.Start();
        var ad = kit.Net.Zone.Fill(AdsKit.Zone);
        kit.Step();
        // Counted after the fill has arrived, so the requests made at the start are left out and
        // only the one caused by the event remains.
        int before = kit.Net.Zone.Requests.Count;
        if (expire) kit.Net.Zone.Expire(ad);
        else kit.Net.Zone.RaiseClosed(ad);
        kit.Step();
        Assert.Equal(AdsKit.Zone, kit.Net.Zone.Requests[^1]);
        Assert.Equal(before + 1, kit.Net.Zone.Requests.Count);
        // The old ad keeps its slot until a new one fills; the new request alone must not clear
        // it.
        Assert.Same(ad, kit.Ads.RegularZoneAd);
    }

    /// <summary>
    /// ResetAdsTimer(true) goes from ZoneAds back to VideoAds, unlike the waterfall, where a shown
    /// zone ad moves the choice on to LocationAds. From LocationAds it returns to VideoAds even
    /// when the argument is false.
    /// </summary>
    [Fact]
    public void MovingTheFirstChoiceOnAlternatesBetweenTheFirstTwoNetworks()
    {
        var kit = AdsKit.Start();
        kit.Ads.ResetAdsTimer(true);
        Assert.Equal(Game.Ads.ZoneAds, kit.Ads.curAdsId);
        Assert.Equal(90f, kit.Ads.timeToShowAdsDelay);
        kit.Ads.ResetAdsTimer(true);
        Assert.Equal(Game.Ads.VideoAds, kit.Ads.curAdsId);

        kit.Ads.curAdsId = Game.Ads.LocationAds;
        kit.Ads.ResetAdsTimer(false);
        Assert.Equal(Game.Ads.VideoAds, kit.Ads.curAdsId);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ResettingTheTimerAsksForAZoneAdOnlyWhenNoneIsKept(bool filled, int newRequests)
    {
        var kit = AdsKit.Start();
        if (filled) kit.Net.Zone.Fill(AdsKit.Zone);
        // Stepped in both cases: it delivers the fill when there is one, and the kept ad then
        // spares the request.
        kit.Step();
        int before = kit.Net.Zone.Requests.Count;
        kit.Ads.ResetAdsTimer();
        Assert.Equal(before + newRequests, kit.Net.Zone.Requests.Count);
    }

    /// <summary>
    /// Without consent the video network is not started at all, while the zone network is still
    /// configured, only without options, and the location network is told that personal data is not
    /// allowed. In the Amazon build the video network stays off even with consent.
    /// </summary>
    [Theory]
    [InlineData(Market.GooglePlay, true, true, true)]
    [InlineData(Market.GooglePlay, false, false, false)]
    [InlineData(Market.AppStore, true, true, true)]
    [InlineData(Market.Amazon, true, false, true)]
    [InlineData(Market.Amazon, false, false, false)]
    public void StartingHandsTheConsentToEachNetwork(Market market, bool consent, bool videoStarted, bool zoneOptions)
    {
        var kit = AdsKit.Start(market, consent);
        var net = kit.Net;
        Assert.Equal(videoStarted, net.Video.IsInitialized);
        // SingleOrDefault throws on a second gdpr entry, so this also checks that the consent is
        // handed over no more than once.
        Assert.Equal(videoStarted ? "true" : null, net.Video.MetaData.SingleOrDefault(m => m.Category == "gdpr")?.Get("consent"));
        Assert.Equal("app", net.Zone.AppId);
        Assert.Equal([AdsKit.Zone, AdsKit.RewardZone], net.Zone.Zones);
        Assert.Equal(zoneOptions, net.Zone.Options != null);
        if (zoneOptions) Assert.Equal(new ZoneAdsOptions { AdOrientation = AdOrientation.All, GdprRequired = true, GdprConsentString = "1" }, net.Zone.Options);
        Assert.Equal(consent, net.Location.PersonalDataAllowed);
        // Both request lists are compared whole and in order: the location network is asked for
        // the rewarded ad first, the zone network for the interstitial first.
        Assert.Equal([(AdKind.Rewarded, LocationAds.DefaultLocation), (AdKind.Interstitial, LocationAds.DefaultLocation)], net.Location.CacheRequests);
        Assert.Equal([AdsKit.Zone, AdsKit.RewardZone], net.Zone.Requests);
        Assert.True(kit.Ads.adsEnabled);
    }

    [Theory]
    [InlineData(Market.GooglePlay, "gp")]
    [InlineData(Market.Amazon, "amazon")]
    [InlineData(Market.AppStore, "appstore")]
    public void StartingCopiesTheZoneIdsOfTheBuildsStore(Market market, string suffix)
    {
        // AdsKit.Place gives the three stores the same ids. The designer callback runs after that
        // and makes them differ, so an id taken from the wrong store would show.
        var kit = AdsKit.Start(market, designer: a =>
        {
            a.zoneAdsAppId_GP = "app-gp"; a.zoneAdsZone_GP = "z-gp"; a.zoneAdsRewardZone_GP = "r-gp";
            a.zoneAdsAppId_Amazon = "app-amazon"; a.zoneAdsZone_Amazon = "z-amazon"; a.zoneAdsRewardZone_Amazon = "r-amazon";
            a.zoneAdsAppId_AppStore = "app-appstore"; a.zoneAdsZone_AppStore = "z-appstore"; a.zoneAdsRewardZone_AppStore = "r-appstore";
        });
        Assert.Equal(("app-" + suffix, "z-" + suffix, "r-" + suffix), (kit.Ads.zoneAdsAppId, kit.Ads.zoneAdsZone, kit.Ads.zoneAdsRewardZone));
        Assert.Equal(["z-" + suffix, "r-" + suffix], kit.Net.Zone.Zones);
    }

    [Fact]
    public void WithoutARewardedZoneOnlyTheInterstitialZoneIsConfigured()
    {
        var kit = AdsKit.Start(designer: a => a.zoneAdsRewardZone_GP = "");
        Assert.Equal([AdsKit.Zone], kit.Net.Zone.Zones);
    }

    [Fact]
    public void WithoutAZoneAppIdTheZoneNetworkIsLeftAloneButStillAskedAndNeverFills()
    {
        // The settings callback runs after the kit's own settings and turns scripting off. With
        // scripting on nothing fills by itself, and ten seconds without an ad would prove nothing.
        var kit = AdsKit.Start(designer: a => a.zoneAdsAppId_GP = "", settings: s => s.Set("AdsScripted", "false"));
        Assert.False(kit.Net.Zone.IsConfigured);
        Assert.Equal([AdsKit.Zone, AdsKit.RewardZone], kit.Net.Zone.Requests);
        kit.Step(600);
        Assert.Null(kit.Ads.RegularZoneAd);
        Assert.Null(kit.Ads.RewardZoneAd);
    }

    [Fact]
    public void TheVideoCheckLogsWhenTheVideoIsOffTheScreenAfterFiveRealSeconds()
    {
        var kit = AdsKit.Start(settings: s => s.Set("AdsInterstitialSeconds", "20"));
        kit.Stock();
        kit.Host.Time.TimeScale = 0f; // real time still runs
        Assert.True(kit.Ads.ShowVideoAds());
        // 400 frames are about 6.7 s, past the five-second mark but well short of the 20 seconds
        // set above, so the video is still up and nothing may be logged yet. Ending it then lets
        // the label through in the next frame.
        kit.Step(400);
        Assert.DoesNotContain("UN_DOWN", kit.AdLabels());
        kit.EndShownAd();
        Assert.Equal(["UN", "UN_DOWN"], kit.AdLabels());
    }

    [Fact]
    public void InterstitialsOfTheLocationNetworkLogTheirCloseAndAreCachedAgain()
    {
        var kit = AdsKit.Start();
        kit.Stock();
        Assert.True(kit.Ads.ShowLocationAds());
        kit.EndShownAd();
        Assert.Equal(["CH", "CH_DOWN"], kit.AdLabels());
        Assert.Equal((AdKind.Interstitial, LocationAds.DefaultLocation), kit.Net.Location.CacheRequests[^1]);
    }

    [Fact]
    public void ASecondManagerArrivingWithALaterSceneIsGoneBeforeItCanRun()
    {
        var kit = AdsKit.Start();
        AdsManager second = null!;
        Probe probe = null!;
        // The new list replaces the kit's own, so index 1 now builds the scene with the second
        // manager. The first manager was created in an earlier scene and has to outlive this load
        // too.
        kit.Host.Scenes.List = new SceneList()
            .Add("first", _ => { })
            .Add("again", h =>
            {
                second = AdsKit.Place(h, Market.GooglePlay);
                probe = second.Owner.AddComponent<Probe>();
            });
        // PhaseStarted is raised again in later frames; without this flag each of them would load
        // the scene anew.
        bool asked = false;
        kit.Host.PhaseStarted += phase =>
        {
            if (phase != FramePhase.Frame || asked) return;
            asked = true;
            kit.Host.Scenes.Load(1); // asked for in a frame: built and swapped in at that frame's structural point
        };
        kit.Step(4);

        Assert.True(second.IsDestroyed);
        Assert.False(second.Owner.IsLive());
        // The probe sits on the same object as the second manager, so zero calls mean the object
        // was destroyed before its components were created, enabled or started.
        Assert.Equal(0, probe.Calls);
        Assert.Same(kit.Ads, AdsManager.InstanceOf(kit.Host));
        Assert.True(kit.Ads.IsLive());

        // The consent screen of that scene starts the copy it was given: the networks are not hooked twice.
        second.Init(true);
        Assert.False(second.adsEnabled);
        // Both managers get the same marker value, so after the reward event a changed value tells
        // which of them was listening.
        kit.Ads.rewardType = second.rewardType = 7;
        kit.Net.Zone.RaiseRewardGranted(AdsKit.RewardZone, true, "coins", 1);
        kit.Step();
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType); // the live manager paid
        Assert.Equal(7, second.rewardType);                        // the copy heard nothing
    }

    [Fact]
    public void TheManagerSurvivesSceneLoadsAndEachHostHasItsOwn()
    {
        var a = AdsKit.Start();
        var b = AdsKit.Start();
        // Scene 2 is the empty one and builds no manager, so the one found afterwards can only be
        // the survivor.
        a.Host.Scenes.Load(2);
        Assert.Same(a.Ads, AdsManager.InstanceOf(a.Host));
        Assert.Same(b.Ads, AdsManager.InstanceOf(b.Host));
        Assert.NotSame(a.Ads, b.Ads);
        Assert.Same(b.Ads, AdsManager.Instance); // the host made last runs on this thread
    }

    /// <summary>
    /// Adds up its lifecycle callbacks in one counter, so a single check for zero rules them all
    /// out.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Calls;
        protected override void OnCreate() => Calls++;
        protected override void OnEnabled() => Calls++;
        protected override void OnStart() => Calls++;
        protected override void OnFrame() => Calls++;
    }
}
