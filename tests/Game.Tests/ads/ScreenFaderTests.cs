/*
 * Runs a splash scene in a host with in-memory services and checks how the privacy answer, the
 * start of the ads and the logo fade depend on each other. Start builds a two-scene game, loads
 * the first scene and steps one frame, leaving its objects in a Splash. The tests then answer
 * through the fader's methods and step frames to watch what follows. Handing the same preference
 * store to a second Start plays a relaunch, because the store carries the answer from one run to
 * the next.
 */
using Game;
using Host;

namespace Game.Tests.Ads;

public class ScreenFaderTests
{
    private const float Frame = 1f / 60f;

    private sealed class Splash
    {
        public GameHost Host = null!;
        public ScreenFader Fader = null!;
        public AdsManager Ads = null!;
        public SceneObject Panel = null!;
        public UiImage Logo = null!;
        /// <summary>
        /// Counted by the Loaded handler for the "garage" scene, so a scene requested twice shows
        /// up as 2.
        /// </summary>
        public int NextSceneLoads;
    }

    /// <summary>One start of the game on <paramref name="prefs"/>: the splash, and an empty scene after it.</summary>
    private static Splash Start(PrefStore prefs, Market market)
    {
        var splash = new Splash();
        var host = new GameHost(HostServices.InMemory() with { Prefs = prefs });
        host.Scenes.List = new SceneList()
            .Add("splash", h =>
            {
                splash.Ads = h.CreateObject("ads").AddComponent<AdsManager>();
                splash.Ads.market = market;
                splash.Panel = h.CreateObject("privacy");
                // Hidden at the start, so finding the panel active later proves that the running
                // game opened it.
                splash.Panel.SetActive(false);
                var logo = h.CreateObject("logo");
                splash.Logo = logo.AddComponent<UiImage>();
                splash.Fader = logo.AddComponent<ScreenFader>();
                splash.Fader.adsm = splash.Ads;
                splash.Fader.panelPrivacy = splash.Panel;
                logo.AddComponent<SceneLoader>();
            })
            .Add("garage", _ => { });
        host.Scenes.Loaded += s => { if (s.Name == "garage") splash.NextSceneLoads++; };
        host.Scenes.Load(0);
        host.Step(Frame);
        splash.Host = host;
        return splash;
    }

    /// <summary>The consent the ad manager was started with, as the networks were told it; null before it started.</summary>
    private static bool? Consent(Splash splash) => AdNetworks.Of(splash.Host).Location.PersonalDataAllowed;

    /// <summary>
    /// Only on Amazon does the answer decide the later consent: Google Play gives true even after a
    /// refusal, and AppStore gives false even after an acceptance. GDPR becomes 1 only for an
    /// accepted answer on Amazon.
    /// </summary>
    [Theory]
    [InlineData(Market.GooglePlay, true, true, 0)]
    [InlineData(Market.GooglePlay, false, true, 0)]
    [InlineData(Market.Amazon, true, true, 1)]
    [InlineData(Market.Amazon, false, false, 0)]
    [InlineData(Market.AppStore, true, false, 0)]
    [InlineData(Market.AppStore, false, false, 0)]
    public void TheFirstRunAsksAndEveryLaterRunUsesTheStoredAnswer(Market market, bool accept, bool consentLater, int gdpr)
    {
        var prefs = new MemoryPrefStore();
        var first = Start(prefs, market);
        first.Host.StepFrames(30);

        Assert.True(first.Panel.ActiveSelf);
        Assert.Null(Consent(first));
        Assert.Equal(0f, first.Logo.Color.A);

        if (accept) first.Fader.Accept();
        else first.Fader.Renouncement();

        Assert.Equal(accept, Consent(first));
        Assert.False(first.Panel.ActiveSelf);
        // PP is 1 after either answer, so it records that the question was answered and not how.
        // That is enough to keep the panel closed in the second run.
        Assert.Equal(1, prefs.GetInt("PP"));
        Assert.Equal(gdpr, prefs.GetInt("GDPR"));

        var second = Start(prefs, market);
        Assert.False(second.Panel.ActiveSelf);
        Assert.Equal(consentLater, Consent(second));
        Assert.True(second.Fader.go);
    }

    [Fact]
    public void ALateAnswerShowsTheLogoAtOnceAndTheFadeOutLoadsTheNextSceneOnce()
    {
        var s = Start(new MemoryPrefStore(), Market.GooglePlay);
        s.Host.StepFrames(60); // more than 1 / fadeSpeed seconds after launch

        s.Fader.Accept();
        s.Host.Step(Frame);
        Assert.Equal(1f, s.Logo.Color.A);

        // Five seconds of logo, then the fade-out is complete in one frame and asks for the next scene in it.
        while (s.Fader.up) s.Host.Step(Frame);
        s.Host.Step(Frame);
        Assert.Equal(0f, s.Logo.Color.A);
        Assert.True(s.Fader.load);
        Assert.True(s.Host.FindFirst<SceneLoader>()!.load);

        s.Host.StepFrames(120);
        Assert.Equal("garage", s.Host.Scenes.ActiveName);
        Assert.Equal(1, s.NextSceneLoads);
    }

    [Fact]
    public void AnEarlyAnswerFadesTheLogoInOverSeveralFramesWithWholeChannelSteps()
    {
        var s = Start(new MemoryPrefStore(), Market.GooglePlay);
        s.Fader.Accept();
        var alphas = new List<float>();
        // Forty frames are about 0.67 seconds, by the end of which the logo has to be fully
        // opaque.
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step(Frame);
            alphas.Add(s.Logo.Color.A * 255f);
        }

        // The upper bound tells a fade from a logo shown at once, which would already be at 255
        // here.
        Assert.True(alphas[0] is > 0f and < 30f, $"first fading frame alpha {alphas[0]}");
        Assert.All(alphas.Zip(alphas.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(alphas, a => Assert.Equal(MathF.Round(a), a, 3));
        Assert.Equal(255f, alphas[^1], 3);
    }
}
