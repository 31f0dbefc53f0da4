/*
 * Runs the timed interstitials of AdsPeriodically and the store check of AmazonSwitcher frame by
 * frame in a simulated host. WithPeriodicAds builds a scene with the timed component and clears
 * the ad manager's pacing; AdTimes then moves the clock, keeps an interstitial in stock and notes
 * when one comes on screen. The AmazonSwitcher tests compare an object's active state with the
 * market, with and without an ad manager.
 */
using Host;

namespace Game.Tests.Ads;

public class PeriodicAdsTests
{
    /// <summary>Seconds (whole, from the periodic component's start) at which an interstitial came on screen within <paramref name="seconds"/>.</summary>
    private static List<int> AdTimes(AdsKit kit, int seconds)
    {
        var times = new List<int>();
        kit.Net.Screen.Started += _ => times.Add((int)Math.Round(kit.Host.Time.SinceSceneLoad));
        for (int i = 0; i < seconds * 10; i++)
        {
            kit.Step(1, 0.1f);
            if (kit.Net.Screen.Current != null) kit.EndShownAd(); // closed at once; the next frame is short
            // Restocked after each step, so an ad missing from the list was held back by the timer
            // or the pacing, not by an empty network.
            kit.Net.Location.MakeCached(AdKind.Interstitial, LocationAds.DefaultLocation);
        }
        return times;
    }

    private static AdsKit WithPeriodicAds(float period, Action<AdsManager>? designer = null, bool manager = true)
    {
        var kit = AdsKit.Start(designer: designer, scene: h => h.CreateObject("Periodic").AddComponent<AdsPeriodically>().timeToShowAds = period);
        if (!manager) kit.Ads.Owner.Destroy();
        // Cleared so that the first ad waits only for the period.
        kit.Ads.timeToShowAdsDelay = 0f;
        return kit;
    }

    [Fact]
    public void APeriodShorterThanThePacingSkipsAPeriodBetweenAds()
    {
        var kit = WithPeriodicAds(60f);
        // The ad at 60 restarts the pacing, which still runs when the period ends at 120 and is
        // over by 180; 240 is skipped the same way.
        Assert.Equal([60, 180, 300], AdTimes(kit, 320));
    }

    [Fact]
    public void LongFramesCountInFullTowardsThePeriod()
    {
        var kit = WithPeriodicAds(5f);
        kit.Net.Location.MakeCached(AdKind.Interstitial, LocationAds.DefaultLocation);
        // Two frames of 2 s leave 1 s of the 5 s period; the third takes it past zero.
        kit.Step(2, 2f);
        Assert.Null(kit.Net.Screen.Current);
        kit.Step(1, 2f);
        Assert.Equal(LocationAds.NetworkName, kit.Net.Screen.Current?.Network);
    }

    [Fact]
    public void ThePacingTestSwitchStopsPeriodicAds()
    {
        var kit = WithPeriodicAds(5f, a => a.test = true);
        Assert.Empty(AdTimes(kit, 30));
    }

    [Fact]
    public void WithoutAnAdManagerThePeriodJustReloads()
    {
        var kit = WithPeriodicAds(5f, manager: false);
        kit.Step(1);
        Assert.Null(AdsManager.InstanceOf(kit.Host));
        Assert.Empty(AdTimes(kit, 12));
        var periodic = kit.Host.FindFirst<AdsPeriodically>()!;
        Assert.Equal(5f, periodic.initTimeToShowAds);
        // More than two periods have passed, so without a reload the countdown would be below zero
        // by now.
        Assert.InRange(periodic.timeToShowAds, 0f, 5f);
    }

    [Theory]
    [InlineData(true, Market.Amazon, true)]
    [InlineData(false, Market.Amazon, false)]
    [InlineData(true, Market.GooglePlay, false)]
    [InlineData(false, Market.GooglePlay, true)]
    [InlineData(true, Market.AppStore, false)]
    [InlineData(false, Market.AppStore, true)]
    public void AStoreSpecificObjectShowsOnlyInItsStoresBuildAndDecidesOnce(bool isAmazon, Market market, bool active)
    {
        SceneObject item = null!;
        var kit = AdsKit.Start(market, scene: h =>
        {
            item = h.CreateObject("MoreGames");
            item.AddComponent<AmazonSwitcher>().isAmazon = isAmazon;
        });
        kit.Step();
        Assert.Equal(active, item.ActiveSelf);
        // Crosses the Amazon divide in all six rows, so a switcher that looked again would flip
        // its object.
        kit.Ads.market = market == Market.Amazon ? Market.GooglePlay : Market.Amazon;
        kit.Step(5);
        Assert.Equal(active, item.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithoutAnAdManagerOnlyObjectsOfTheOtherBuildsShow(bool isAmazon, bool active)
    {
        var host = new GameHost();
        var item = host.CreateObject("MoreGames");
        item.AddComponent<AmazonSwitcher>().isAmazon = isAmazon;
        host.Step(1f / 60f);
        Assert.Equal(active, item.ActiveSelf);
    }
}
