using Host;

namespace App.Tests.Ads;

public class AdsRunTests
{
    private static readonly string[] Labels = ["UN", "AD_REQUEST", "AD", "CH", "No Ads, sorry", "UN_DOWN", "CH_DOWN", "Fail"];

    /// <summary>A data folder of a player who answered the privacy question on an earlier run.</summary>
    private static string ReturningPlayer()
    {
        var dir = Directory.CreateTempSubdirectory("ads-run-").FullName;
        var prefs = new FilePrefStore(Path.Combine(dir, "prefs.json"), new Log());
        prefs.SetInt("PP", 1);
        prefs.Flush();
        return dir;
    }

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

        Assert.Equal(shown, host.FindObject("MoreGames")!.ActiveSelf);
        Assert.NotNull(host.FindFirst<Game.AdsPeriodically>());
        Assert.Equal(store, Game.AdsManager.InstanceOf(host)!.market.ToString());
    }
}
