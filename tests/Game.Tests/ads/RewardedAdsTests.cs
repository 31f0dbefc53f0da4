/*
 * Checks that a rewarded ad pays the pending reward once, and only when the network reports
 * success. The ad manager keeps the pending reward in rewardType: ShowAdsReward sets it, a
 * network's completion event pays it through the object in the scene that handles that type, and
 * it then falls back to RewardCoins. Tests either show a stocked ad and end it with EndShownAd, or
 * set rewardType and raise the network's event themselves. The garage tests add a scene with a
 * wallet and a car, because free coins and colour unlocks are paid there.
 */
using Host;

namespace Game.Tests.Ads;

public class RewardedAdsTests
{
    private const string V = VideoAds.NetworkName, Z = ZoneAds.NetworkName, L = LocationAds.NetworkName;

    private static AdsKit WithOnly(string network)
    {
        var kit = AdsKit.Start();
        // With a single network stocked, the manager's rotation has one possible outcome and the
        // test knows whose ad it ends.
        kit.Stock(video: network == V, zone: network == Z, location: network == L);
        return kit;
    }

    [Theory]
    [InlineData(V, true)]
    [InlineData(V, false)]
    [InlineData(Z, true)]
    [InlineData(Z, false)]
    [InlineData(L, true)]
    [InlineData(L, false)]
    public void ADoubleRewardIsPaidOnceAndOnlyForAVideoWatchedToTheEnd(string network, bool watched)
    {
        var kit = WithOnly(network);
        kit.Ads.timeToShowAdsDelay = 0f;

        Assert.True(kit.Ads.ShowAdsReward(AdsManager.RewardDouble));
        Assert.Equal(AdKind.Rewarded, kit.Net.Screen.Current!.Kind);
        Assert.Equal(network, kit.EndShownAd(watched));
        // Extra frames give a second payout the chance to show up in the money.
        kit.Step(10);

        Assert.Equal(watched ? 500 : 0, kit.Money);
        // A payout resets the type to RewardCoins; an ad left early keeps the double reward
        // pending.
        Assert.Equal(watched ? AdsManager.RewardCoins : AdsManager.RewardDouble, kit.Ads.rewardType);
        // the payout restarts the pacing countdown; the few frames since have counted it down a little
        if (watched) Assert.InRange(kit.Ads.timeToShowAdsDelay, 89.5f, 90f);
        else Assert.Equal(0f, kit.Ads.timeToShowAdsDelay);
    }

    [Theory]
    [InlineData(ShowResult.Finished, "The ad was successfully shown.", false, 500)]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.", false, 0)]
    [InlineData(ShowResult.Failed, "The ad failed to be shown.", true, 0)]
    public void EachVideoResultIsLoggedAndOnlyAFinishedOnePays(ShowResult result, string line, bool error, int money)
    {
        var kit = AdsKit.Start();
        kit.Ads.rewardType = AdsManager.RewardDouble;
        kit.Ads.HandleShowResult(result);
        Assert.Contains(kit.LogLines.Lines, l => l.Text == line && (l.Level == LogLevel.Error) == error);
        Assert.Equal(money, kit.Money);
    }

    [Fact]
    public void AVideoThatCannotStartAnyMoreFailsAndPaysNothing()
    {
        var kit = WithOnly(V);
        kit.Ads.rewardType = AdsManager.RewardDouble;
        // The reward is pending and only the placement is unknown, so the zero below comes from
        // the failed result passed to the callback, not from a lack of anything to pay.
        kit.Net.Video.Show("not-a-placement", kit.Ads.HandleShowResult);
        kit.Step();
        Assert.Contains("The ad failed to be shown.", kit.LogLines.Errors);
        Assert.Equal(0, kit.Money);
    }

    [Fact]
    public void WithNothingReadyTheRequestFailsAndTheNextRewardEventPaysForIt()
    {
        var kit = AdsKit.Start();
        Assert.False(kit.Ads.ShowAdsReward(AdsManager.RewardDouble));
        Assert.Equal(["Fail"], kit.AdLabels());
        Assert.Equal(AdsManager.RewardDouble, kit.Ads.rewardType);
        Assert.Null(kit.Net.Screen.Current);

        // No ad was shown for this event. It pays because the failed request left its type
        // pending, and it pays 500, not the amount of 1 that it carries.
        kit.Net.Location.RaiseRewardedVideoCompleted(LocationAds.DefaultLocation, 1);
        kit.Step();
        Assert.Equal(500, kit.Money);
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType);
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void AZoneRewardPaysOnlyWhenItSaysSoWhateverItsZoneAndAmount(bool success, int money)
    {
        var kit = AdsKit.Start();
        kit.Ads.rewardType = AdsManager.RewardDouble;
        // Zone, currency and amount all differ from the usual ones, yet the success flag alone
        // decides: true pays the full 500, not 7.
        kit.Net.Zone.RaiseRewardGranted("some other zone", success, "gems", 7);
        kit.Step();
        Assert.Equal(money, kit.Money);
    }

    [Fact]
    public void ARewardEventWithNothingPendingPaysNoDoubleReward()
    {
        var kit = AdsKit.Start();
        // RewardCoins is also the resting value. An event that meets it pays nothing here, as this
        // scene has no garage; the last test shows the same event paying 10000 with one.
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType);
        kit.Net.Location.RaiseRewardedVideoCompleted(LocationAds.DefaultLocation, 1);
        kit.Step();
        Assert.Equal(0, kit.Money);
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType);
    }

    [Fact]
    public void ADirectRewardedVideoPaysWhateverIsPending()
    {
        var kit = WithOnly(L);
        kit.Ads.rewardType = AdsManager.RewardDouble;
        // This call takes no reward type, so the payout follows whatever rewardType held before
        // it.
        Assert.True(kit.Ads.ShowAds(4));
        kit.EndShownAd();
        Assert.Equal(500, kit.Money);
    }

    [Fact]
    public void ARewardWhoseTargetIsNotInTheSceneIsDroppedAndNothingIsPendingAfterwards()
    {
        var kit = AdsKit.Start();
        kit.Host.Scenes.Load(2);
        kit.Ads.rewardType = AdsManager.RewardDouble;
        // The pending type is cleared even though nothing received the reward, so it cannot be
        // paid later in another scene.
        kit.Ads.Reward();
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType);
        Assert.Equal(0, kit.Money);
    }

    [Fact]
    public void RewardedVideosRotateOnTheirOwnWithoutTouchingTheInterstitialOrder()
    {
        var kit = AdsKit.Start();
        kit.Stock();
        var order = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(kit.Ads.ShowAdsReward());
            order.Add(kit.EndShownAd());
            // Refills all three networks before the next request, so the order V, Z, L, V comes
            // from the rotation and not from what happened to be left.
            kit.Stock();
        }
        Assert.Equal([V, Z, L, V], order);
        // Inside this namespace a bare Ads would mean Game.Tests.Ads, hence the full name. The
        // interstitial position has not moved after four rewarded videos.
        Assert.Equal(Game.Ads.VideoAds, kit.Ads.curAdsId);
        Assert.Equal(AdsManager.RewardCoins, kit.Ads.rewardType);
        Assert.DoesNotContain("UN", kit.AdLabels());
    }

    [Theory]
    [InlineData(Market.GooglePlay, V, true)]
    [InlineData(Market.Amazon, V, false)]
    [InlineData(Market.GooglePlay, Z, true)]
    [InlineData(Market.Amazon, L, true)]
    [InlineData(Market.GooglePlay, "", false)]
    public void TheVideoCheckSaysWhetherAnyNetworkHasARewardedVideo(Market market, string network, bool ready)
    {
        var kit = AdsKit.Start(market);
        kit.Net.Video.MakeReady(network == V ? AdsKit.RewardedPlacement : "none");
        if (network == Z) kit.Net.Zone.Fill(AdsKit.RewardZone);
        if (network == L) kit.Net.Location.MakeCached(AdKind.Rewarded, LocationAds.DefaultLocation);
        kit.Step();
        // In the Amazon row for V the placement is ready and the answer is still false: the video
        // network does not count in that market, while the location network does.
        Assert.Equal(ready, kit.Ads.CheckVideo());
    }

    private sealed class Garage
    {
        public GarageControllerNew Controller = null!;
        public CarColor Paint = null!;
    }

    private static Garage BuildGarage(GameHost h)
    {
        var g = new Garage();
        var wallet = h.CreateObject("Wallet");
        wallet.AddComponent<UiText>();
        var money = wallet.AddComponent<PlayerMoneyNew>();
        var car = h.CreateObject("Car");
        g.Paint = car.AddComponent<CarColor>();
        g.Paint.isPlayer = g.Paint.isGarage = true;
        // Three colours, so the test can always aim at one other than the colour drawn at random.
        g.Paint.color = [Rgba.White, Rgba.Red, Rgba.Blue];
        g.Controller = h.CreateObject("Garage").AddComponent<GarageControllerNew>();
        g.Controller.cars = [car];
        g.Controller.price = [0];
        g.Controller.money = money;
        return g;
    }

    [Theory]
    [InlineData(GarageControllerNew.RewardTypeFreeCoins, true, 10000, false)]
    [InlineData(GarageControllerNew.RewardTypeFreeCoins, false, 0, false)]
    [InlineData(GarageControllerNew.RewardTypeUnlockColor, true, 0, true)]
    [InlineData(GarageControllerNew.RewardTypeUnlockColor, false, 0, false)]
    public void TheGaragesRewardsArePaidOnceThroughAWatchedVideo(int type, bool watched, int money, bool unlocked)
    {
        Garage garage = null!;
        var kit = AdsKit.Start(scene: h => garage = BuildGarage(h));
        kit.Stock(video: false, zone: false);
        // Lets the car choose its first colour before it is read.
        kit.Step(2);
        int before = garage.Paint.colorNum; // the car's first colour is drawn at random
        // The next colour, wrapping round: 0 gives 1 and 2 gives 0, so the target never equals the
        // current one.
        int target = (before + 1) % 3;
        garage.Controller.colorToUnlock = target;
        // Set in the free-coins rows too, which shows that a coin reward leaves the paint alone.
        garage.Controller.color = true;

        Assert.True(kit.Ads.ShowAdsReward(type));
        kit.EndShownAd(watched);
        // Puts another video in stock, so a repeated request in the next ten frames would find one
        // to show.
        kit.Net.Location.MakeCached(AdKind.Rewarded, LocationAds.DefaultLocation);
        kit.Step(10);

        Assert.Equal(money, kit.Money);
        Assert.Equal(unlocked ? target : before, garage.Paint.colorNum);
    }

    [Fact]
    public void ARewardEventWithNothingPendingPaysFreeCoinsInTheGarage()
    {
        var kit = AdsKit.Start(scene: h => BuildGarage(h));
        kit.Net.Zone.RaiseRewardGranted(AdsKit.RewardZone, true, "coins", 1);
        kit.Step();
        Assert.Equal(10000, kit.Money);
        // The total must hold over further frames, so one event gives one payout.
        kit.Step(10);
        Assert.Equal(10000, kit.Money);
    }
}
