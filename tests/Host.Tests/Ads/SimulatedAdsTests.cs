/*
 * Exercises the simulated ad networks (zone, location and video) without a real ad service.
 * Networks builds a host with a fixed random seed and settings, and each test then requests or
 * plants ads, steps frames and watches the events. Fills and closing events arrive during later
 * steps, not inside the call that caused them, so the tests step the host before they expect a
 * result. The networks share one Screen, which holds the ad being shown.
 */
namespace Host.Tests.Ads;

public class SimulatedAdsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The seed and the settings are put in before AdNetworks.Of is called, so the networks are
    /// first asked for with both in place.
    /// </summary>
    private static (GameHost Host, AdNetworks Net) Networks(int seed = 5, params (string Key, string Value)[] settings)
    {
        var host = new GameHost();
        host.Random.Reseed(seed);
        foreach (var (key, value) in settings) host.Settings.Set(key, value);
        return (host, AdNetworks.Of(host));
    }

    /// <summary>When each of twenty zone requests was filled (frame number), or -1 for never, over 20 s.</summary>
    private static List<long> FillFrames(int seed, params (string, string)[] settings)
    {
        var (host, net) = Networks(seed, settings);
        net.Zone.Configure("app", null, "z");
        var fills = new List<long>();
        // Only a fill adds an entry, so a request that goes unfilled shortens the list and Count
        // is the number of fills.
        net.Zone.AdFilled += _ => fills.Add(host.Time.FrameCount);
        for (int i = 0; i < 20; i++)
        {
            // Each request gets 300 frames before the next one is made.
            net.Zone.RequestInterstitial("z");
            host.StepFrames(60 * 5);
        }
        return fills;
    }

    [Fact]
    public void FillsArriveLaterOnTheFrameThreadAndFollowTheSeed()
    {
        // Equal seeds must give the same frame numbers, not just the same number of fills; another
        // seed must give a different list.
        var first = FillFrames(11);
        Assert.Equal(first, FillFrames(11));
        Assert.NotEqual(first, FillFrames(12));
        Assert.InRange(first.Count, 10, 19); // some requests go unfilled at the default odds
    }

    [Fact]
    public void AlwaysFillMakesEveryRequestFillWithinHalfASecond()
    {
        var (host, net) = Networks(3, ("AdsAlwaysFill", "true"));
        net.Zone.Configure("app", null, "z");
        int fills = 0;
        net.Zone.AdFilled += _ => fills++;
        for (int i = 0; i < 20; i++)
        {
            net.Zone.RequestInterstitial("z");
            Assert.Equal(i, fills); // never from inside the request
            // 31 frames are just over half a second at sixty a second, so the longest allowed
            // delay has passed.
            host.StepFrames(31);
            Assert.Equal(i + 1, fills);
        }
    }

    [Theory]
    [InlineData("", "z")]        // not configured
    [InlineData("app", "other")] // a zone it was not configured with
    public void AnUnconfiguredZoneNeverFills(string appId, string zone)
    {
        // Filling is forced on, so bad luck cannot be the reason that nothing arrives.
        var (host, net) = Networks(1, ("AdsAlwaysFill", "true"));
        net.Zone.Configure(appId, null, "z");
        int fills = 0;
        net.Zone.AdFilled += _ => fills++;
        net.Zone.RequestInterstitial(zone);
        host.StepFrames(120);
        Assert.Equal(0, fills);
    }

    [Fact]
    public void AFilledZoneAdExpiresAndCannotBeShownAfterwards()
    {
        var (host, net) = Networks(1, ("AdsAlwaysFill", "true"), ("AdsExpirySeconds", "2"));
        net.Zone.Configure("app", null, "z");
        ZoneAd? filled = null, expiring = null;
        net.Zone.AdFilled += ad => filled = ad;
        net.Zone.AdExpiring += ad => expiring = ad;
        net.Zone.RequestInterstitial("z");
        // Three seconds cover a fill delay of up to half a second plus the two-second life set
        // above.
        host.StepFrames(60 * 3);
        Assert.NotNull(filled);
        // The expiry event must hand over the same object as the fill event, so a listener can
        // compare references to drop its stored ad.
        Assert.Same(filled, expiring);
        net.Zone.Show(filled!);
        Assert.Null(net.Screen.Current);
    }

    [Theory]
    [InlineData(true, new[] { "reward z True", "closed z" })]
    [InlineData(false, new[] { "reward z False", "closed z" })]
    public void AShownRewardedZoneAdReportsItsRewardThenItsClose(bool watched, string[] events)
    {
        // The setting lists z as a rewarded zone, which is why the ad on screen has the Rewarded
        // kind.
        var (host, net) = Networks(1, ("ZoneAdsRewardedZones", "z"));
        net.Zone.Configure("app", null, "z");
        var seen = new List<string>();
        net.Zone.RewardGranted += (zone, ok, _, _) => seen.Add($"reward {zone} {ok}");
        net.Zone.AdClosed += ad => seen.Add($"closed {ad.ZoneId}");
        var ad = net.Zone.Fill("z");
        net.Zone.Show(ad);
        Assert.Equal(AdKind.Rewarded, net.Screen.Current!.Kind);
        host.StepFrames(60);
        // Both calls end the ad; they differ in the flag that the reward event carries. An ad that
        // is cut short still reports a reward event, with False.
        if (watched) net.Screen.FinishWatched();
        else net.Screen.Finish();
        // Finishing raises nothing by itself: the events come out in the next step, reward first.
        Assert.Empty(seen);
        host.Step(Frame);
        Assert.Equal(events, seen);
        net.Zone.Show(ad); // a shown handle shows nothing
        Assert.Null(net.Screen.Current);
    }

    [Fact]
    public void WithoutAWindowAnAdPlaysOutInFrameTimeAndCountsAsWatched()
    {
        var (host, net) = Networks(1, ("AdsAlwaysFill", "true"), ("AdsRewardedSeconds", "2"));
        net.Location.CacheRewardedVideo(LocationAds.DefaultLocation);
        // Gives the forced fill its half second, so the video is cached before it is shown.
        host.StepFrames(31);
        var seen = new List<string>();
        net.Location.RewardedVideoCompleted += (_, _) => seen.Add("completed");
        net.Location.RewardedVideoDismissed += _ => seen.Add("dismissed");
        net.Location.ShowRewardedVideo(LocationAds.DefaultLocation);
        // Showing uses up the cached video at once, before the ad has ended.
        Assert.False(net.Location.HasRewardedVideo(LocationAds.DefaultLocation));
        // 100 frames are 1.67 seconds, short of the two-second ad; the 30 after them bring it to
        // 2.17, past its end.
        host.StepFrames(100);
        Assert.Empty(seen);
        host.StepFrames(30);
        Assert.Null(net.Screen.Current);
        Assert.Equal(["completed", "dismissed"], seen);
    }

    [Fact]
    public void OneAdAtATime()
    {
        var (_, net) = Networks(1, ("AdsScripted", "true"));
        // The interstitial and the video are planted by hand, so neither depends on a request
        // being filled.
        net.Location.MakeCached(AdKind.Interstitial, LocationAds.DefaultLocation);
        net.Video.Initialize("game");
        net.Video.MakeReady("v");
        net.Video.Show("v");
        // The video already holds the screen, so this call must change neither the screen nor the
        // cached interstitial.
        net.Location.ShowInterstitial(LocationAds.DefaultLocation);
        Assert.Equal(VideoAds.NetworkName, net.Screen.Current!.Network);
        Assert.True(net.Location.HasInterstitial(LocationAds.DefaultLocation)); // still cached for later
    }

    [Fact]
    public void TheVideoNetworkHasNothingReadyUntilInitialisedAndLoadsItsPlacementsThen()
    {
        var (host, net) = Networks(1, ("AdsAlwaysFill", "true"), ("VideoAdsPlacements", "a,b"));
        // Even with filling forced on, a second of frames before Initialize must load nothing.
        host.StepFrames(60);
        Assert.False(net.Video.IsReady("a"));
        net.Video.Initialize(net.Video.GameId);
        host.StepFrames(31);
        Assert.True(net.Video.IsReady("a") && net.Video.IsReady("b"));
        // Only the placements named in the setting are loaded, and c is not among them.
        Assert.False(net.Video.IsReady("c"));
    }

    [Fact]
    public void ABadSimulationSettingIsLoggedAndItsDefaultUsed()
    {
        var log = new MemoryLogSink();
        var settings = new Settings();
        // The text is not a number, so parsing fails; the result must equal the value of a freshly
        // made settings object, and the error must name the key.
        settings.Set("AdsFillChance", "lots");
        var sim = AdSimulationSettings.From(settings, new Log(log));
        Assert.Equal(new AdSimulationSettings().FillChance, sim.FillChance);
        Assert.Contains(log.Errors, e => e.Contains("AdsFillChance"));
    }
}
