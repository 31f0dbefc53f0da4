/*
 * Tests the ads at three depths: a whole headless run judged by the game.log it leaves, menu
 * scenes stepped in an in-memory host, and RunWideObjects called directly. The run needs a real
 * folder, which is filled before it starts and deleted after it. The other tests put their
 * settings into the services before they build the host from them. Where a bad setting has to be
 * reported, a MemoryLogSink passed to those services shows whether it was.
 */
using Host;

namespace App.Tests.Ads;

public class AdsRunTests
{
    /// <summary>
    /// Labels the run does not expect are listed too, so that one of them turning up in the log
    /// breaks the comparison.
    /// </summary>
    private static readonly string[] Labels = ["UN", "AD_REQUEST", "AD", "CH", "No Ads, sorry", "UN_DOWN", "CH_DOWN", "Fail"];

    /// <summary>A data folder of a player who answered the privacy question on an earlier run.</summary>
    private static string ReturningPlayer()
    {
        var dir = Directory.CreateTempSubdirectory("ads-run-").FullName;
        var prefs = new FilePrefStore(Path.Combine(dir, "prefs.json"), new Log());
        prefs.SetInt("PP", 1);
        // The run gets only the folder's path, not this store, so the value must be on disk by
        // now.
        prefs.Flush();
        return dir;
    }

    /// <summary>
    /// Cuts the first 19 characters off each line and keeps it only if the rest is exactly a label:
    /// 19 characters then "UN" counts, "UN again" does not. Order and repeats are kept.
    /// </summary>
    private static List<string> AdLabels(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "game.log"))
            .Select(l => l.Length > 19 ? l[19..] : "")
            .Where(Labels.Contains)
            .ToList();

    [Fact]
    public void FromTheFirstScreenTheMenusPeriodicAdComesFromTheFirstNetworkAndIsLoggedInOrder()
    {
        var dir = ReturningPlayer();
        try
        {
            var output = new StringWriter();
            int code = EntryPoint.Run(["--headless", "--ads-always-fill", "--seconds", "150", "--seed", "4", "--data-dir", dir], output, new StringWriter());

            Assert.Equal(0, code);
            // Compares the whole list, so a second ad within the 150 seconds fails as surely as a
            // missing one.
            Assert.Equal(["UN", "UN_DOWN"], AdLabels(dir));
            var log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class MenuAdsTests
{
    [Theory]
    [InlineData("Amazon", 1, true)]
    [InlineData("Amazon", 2, true)]
    [InlineData("GooglePlay", 1, false)]
    [InlineData("AppStore", 2, false)]
    public void TheMenusCarryPeriodicAdsAndAMoreGamesButtonOnlyTheAmazonBuildShows(string store, int scene, bool shown)
    {
        var services = HostServices.InMemory();
        services.Settings.Set("StoreBuild", store);
        var host = new GameHost(services);
        host.Scenes.List = App.Scenes.SceneCatalog.Create();
        host.Scenes.Load(0);
        host.Scenes.Load(scene);
        host.StepFrames(3);

        // The button must be found in each store's scene, since only its active flag tells the
        // builds apart.
        Assert.Equal(shown, host.FindObject("MoreGames")!.ActiveSelf);
        Assert.NotNull(host.FindFirst<Game.AdsPeriodically>());
        Assert.Equal(store, Game.AdsManager.InstanceOf(host)!.market.ToString());
    }
}

public class RunWideObjectsTests
{
    /// <summary>
    /// Case does not matter, and "Default" or an empty setting quietly gives GooglePlay. "1" must
    /// be refused and logged, although enum parsing in .NET accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", Game.Market.GooglePlay, false)]
    [InlineData("amazon", Game.Market.Amazon, false)]
    [InlineData("AppStore", Game.Market.AppStore, false)]
    [InlineData("Default", Game.Market.GooglePlay, false)]
    [InlineData("", Game.Market.GooglePlay, false)]
    [InlineData("1", Game.Market.GooglePlay, true)]
    [InlineData("Arcade", Game.Market.GooglePlay, true)]
    public void TheStoreComesFromTheSettingsAndAnUnknownOneIsLogged(string setting, Game.Market market, bool logged)
    {
        var log = new MemoryLogSink();
        var services = HostServices.InMemory(log);
        services.Settings.Set("StoreBuild", setting);
        Assert.Equal(market, App.Scenes.Shell.RunWideObjects.MarketOf(new GameHost(services)));
        Assert.Equal(logged, log.Errors.Any(e => e.Contains("store build")));
    }

    [Theory]
    [InlineData("45", "true", 45f, true, false)]
    [InlineData("soon", "maybe", App.Scenes.Shell.RunWideObjects.DefaultDelayBetweenAds, false, true)]
    public void PacingValuesComeFromTheSettings(string delay, string test, float expectedDelay, bool expectedTest, bool logged)
    {
        var log = new MemoryLogSink();
        var services = HostServices.InMemory(log);
        services.Settings.Set("DelayBetweenAds", delay);
        services.Settings.Set("AdsTest", test);
        var host = new GameHost(services);
        var ads = App.Scenes.Shell.RunWideObjects.Place(host);
        Assert.Equal((expectedDelay, expectedTest), (ads.delayBetweenAds, ads.test));
        // Here an error of whatever kind counts, while the store test looks only for those that
        // mention the store build.
        Assert.Equal(logged, log.Errors.Any());
        Assert.NotNull(Game.RateUsTimer.InstanceOf(host));
        Assert.Equal("zone-interstitial-gp", ads.zoneAdsZone_GP);
    }
}
