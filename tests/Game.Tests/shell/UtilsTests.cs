/*
 * Checks the Utils component that menu and level buttons call: recording a first police loss,
 * changing scene, opening the store page, and passing analytics, quit and ads on. InScene gives a
 * host with two empty scenes and a Utils object in the active one. Results are read from the
 * host's preferences, scene list, time, app and analytics. The police mode is a static flag on
 * SpawnManager, so it outlives a host and has to be set before each police check.
 */
using Game;
using Host;

namespace Game.Tests.Shell;

public class UtilsTests
{
    private static (GameHost Host, Utils Utils) InScene(string first = "level")
    {
        var host = new GameHost();
        host.Scenes.List = new SceneList().Add("level", _ => { }).Add("map", _ => { });
        host.Scenes.Load(first);
        // Created after the load, so the object belongs to the active scene and goes away with it;
        // the restart test relies on that.
        var utils = host.CreateObject("utils").AddComponent<Utils>();
        return (host, utils);
    }

    private static void PoliceLevel(GameHost host, bool police, bool withController = true)
    {
        if (withController) host.CreateObject("spawner").AddComponent<SpawnManager>().Enabled = false; // present, but not run
        SpawnManager.playerPolice = police;
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)] // the mode flag alone decides
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void TheFirstPoliceLossIsRecordedAndARacerLossIsNot(bool police, bool withController, int recorded)
    {
        var (host, utils) = InScene();
        PoliceLevel(host, police, withController);
        // LoseOnPolice starts as a stored 0, while VeryLowRacer is left unset so that HasKey can
        // tell "never written" from "written as 0".
        host.Prefs.SetInt(SaveKeys.LoseOnPolice, 0);

        utils.PoliceFirstPlayLose();

        Assert.Equal(recorded, host.Prefs.GetInt(SaveKeys.LoseOnPolice));
        Assert.Equal(recorded, host.Prefs.GetInt(SaveKeys.VeryLowRacer));
        Assert.Equal(police, host.Prefs.HasKey(SaveKeys.VeryLowRacer));
    }

    [Fact]
    public void ASecondPoliceLossWritesNothingEvenAfterTheWeakRacerWasUsed()
    {
        var (host, utils) = InScene();
        PoliceLevel(host, police: true);
        utils.PoliceFirstPlayLose();
        // LoseOnPolice is still 1 from the first loss. A second loss must stop at that and not set
        // this key back to 1.
        host.Prefs.SetInt(SaveKeys.VeryLowRacer, 0); // the next police level used its weak racer

        utils.PoliceFirstPlayLose();

        Assert.Equal(0, host.Prefs.GetInt(SaveKeys.VeryLowRacer));
    }

    [Fact]
    public void ALapRaceAfterAPoliceChaseIsNotPoliceMode()
    {
        var host = new GameHost();
        SpawnManager.playerPolice = true; // left over from the last chase level
        host.Scenes.List = new SceneList().Add("lap race", h => h.CreateObject("grid").AddComponent<SpawnPoints>());
        host.Scenes.Load(0);
        // The stale flag is still true here; this first frame lets SpawnPoints start and clear it
        // before Utils reads it.
        host.Step(1f / 60f); // the lap race starts
        var utils = host.CreateObject("utils").AddComponent<Utils>();

        utils.PoliceFirstPlayLose();

        Assert.False(host.Prefs.HasKey(SaveKeys.LoseOnPolice));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void LoadSceneRunsTimeAgainButTheLevelButtonLeavesItStopped(bool loadSceneByName, float arrivingScale)
    {
        var (host, utils) = InScene();
        // Time is stopped first, so the scale found in the new scene shows whether the call
        // restored it: 1 through LoadScene, 0 through OnBtnLevel.
        utils.TimeScale(0f);

        if (loadSceneByName) utils.LoadScene("map");
        else utils.OnBtnLevel(1);
        host.Step(1f / 60f);

        Assert.Equal("map", host.Scenes.ActiveName);
        Assert.Equal(arrivingScale, host.Time.TimeScale);
    }

    [Fact]
    public void RestartLoadsTheActiveSceneAfreshAtNormalSpeed()
    {
        var (host, utils) = InScene("map");
        utils.TimeScale(0.05f);
        utils.Restart();
        host.Step(1f / 60f);

        Assert.Equal("map", host.Scenes.ActiveName);
        // The name is the same before and after, so the dead Utils object is the proof that the
        // scene was really rebuilt.
        Assert.False(utils.IsLive());
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>
    /// The identifier is escaped: &amp; becomes %26, = becomes %3D and a space %20, so it stays one
    /// query value. A host that is empty or holds a slash, a question mark or an @ gives null.
    /// </summary>
    [Theory]
    [InlineData("store.example.com", "com.small.game", "https://store.example.com/store/apps/details?id=com.small.game")]
    [InlineData("store.example.com", "a&b=c d", "https://store.example.com/store/apps/details?id=a%26b%3Dc%20d")]
    [InlineData("evil.example.com/phish?x=", "com.small.game", null)]
    [InlineData("user@evil.example.com", "com.small.game", null)]
    [InlineData("", "com.small.game", null)]
    public void TheStorePageAddressCarriesTheIdentifierAsAQueryValueOnAPlainHost(string storeHost, string id, string? address)
    {
        Assert.Equal(address, Utils.StoreAddress(storeHost, id));
    }

    [Fact]
    public void RateGameOpensTheStorePageFromTheSettingsAndQuitAndAnalyticsGoToTheHost()
    {
        var (host, utils) = InScene();
        // Only the identifier is set; the host name in the expected address comes from the
        // settings with StoreHost left untouched.
        host.Settings.Set("PackageIdentifier", "com.small.game");

        utils.RateGame();
        utils.Analytics("Menu Settings Pressed");
        utils.Quit();

        Assert.Equal("https://store.example.com/store/apps/details?id=com.small.game", Assert.Single(host.App.OpenedAddresses).AbsoluteUri);
        Assert.Equal(["Menu Settings Pressed"], host.Analytics.Sent);
        Assert.True(host.App.QuitRequested);
    }

    [Fact]
    public void ABadStoreHostOpensNothingAndSaysWhy()
    {
        var capture = new MemoryLogSink();
        // The recording log replaces the default one so that the reason for the refusal can be
        // searched for.
        var host = new GameHost(HostServices.InMemory(capture));
        host.Settings.Set("StoreHost", "evil.example.com/x?");
        var utils = host.CreateObject("utils").AddComponent<Utils>();

        utils.RateGame();

        Assert.Empty(host.App.OpenedAddresses);
        Assert.Contains(capture.Errors, e => e.Contains("not a host name", StringComparison.Ordinal));
    }

    [Fact]
    public void AdsWithoutAnAdManagerDoNothing()
    {
        var (host, utils) = InScene();
        // The static Instance may still hold a manager from another test's host, so only one that
        // belongs to this host would count.
        Assert.Null(AdsManager.Instance is { } m && m.Host == host ? m : null);

        utils.ShowAds();
        utils.ShowAds(2);

        Assert.Empty(host.Analytics.Sent);
        // An exception in a handler would be counted here, not necessarily thrown to the test.
        Assert.Equal(0, host.HandlerFailures);
    }
}
