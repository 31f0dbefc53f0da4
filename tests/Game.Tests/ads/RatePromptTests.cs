/*
 * Plays short runs of the game to check when the rating dialog appears and what its two buttons
 * leave behind. Run.Start builds a host on the caller's preference store and loads the first
 * scene, where the ten-minute timer starts; Race then loads a fresh race scene, Play passes time
 * and Win ends the race and reads the dialog. The timer and the ad manager live on across scene
 * loads, while the preference store alone links one run to the next.
 */
using Host;

namespace Game.Tests.Ads;

public class RatePromptTests
{
    /// <summary>One run of the game: a first scene with the timer (and an ad manager), then race scenes with the prompt.</summary>
    private sealed class Run
    {
        public GameHost Host = null!;
        /// <summary>
        /// Prompt, Dialog and Results are null until the first Race and are replaced by each later
        /// one, so read them through the run after loading.
        /// </summary>
        public RateUs Prompt = null!;
        public SceneObject Dialog = null!;
        public GameOver Results = null!;
        public AdsManager Ads = null!;

        public static Run Start(PrefStore prefs, bool withTimer = true, HostServices? services = null)
        {
            var run = new Run();
            // The caller's store replaces the one in the services, so two runs given the same
            // store behave like two launches of the game on one device.
            run.Host = new GameHost((services ?? HostServices.InMemory()) with { Prefs = prefs });
            run.Host.Settings.Set("AdsScripted", "true");
            run.Host.Scenes.List = new SceneList()
                .Add("first", h =>
                {
                    if (withTimer) h.CreateObject("RateUsTimer").AddComponent<RateUsTimer>();
                    run.Ads = AdsKit.Place(h, Market.GooglePlay);
                })
                .Add("race", h =>
                {
                    run.Dialog = h.CreateObject("Dialog");
                    // Starts hidden, so an active dialog in Win means that the prompt opened it.
                    run.Dialog.SetActive(false);
                    run.Prompt = h.CreateObject("RateUs").AddComponent<RateUs>();
                    run.Prompt.dialogRateUs = run.Dialog;
                    run.Results = h.CreateObject("GameOver").AddComponent<GameOver>();
                    run.Results.racerReward = [100];
                    run.Results.rateUs = run.Prompt;
                });
            run.Host.Scenes.Load(0);
            return run;
        }

        /// <summary>Plays <paramref name="seconds"/> in one-second frames.</summary>
        public void Play(int seconds) => Host.StepFrames(seconds, 1f);

        public void Race()
        {
            Host.Scenes.Load(1);
            Host.Step(1f / 60f); // the prompt decides at its start
        }

        /// <summary>Wins the race under way; true when the dialog came up.</summary>
        public bool Win()
        {
            Results.GameOverF(1, true);
            return Dialog.ActiveSelf;
        }

        public int Events(string name) => Host.Analytics.Sent.Count(e => e == name);
    }

    [Fact]
    public void ARaceStartedBeforeTenMinutesAndWonAfterShowsTheDialogAndTheNextRaceDoesNot()
    {
        var run = Run.Start(new MemoryPrefStore());
        // The timer needs 600 s: the race starts at 590 with 10 s to go and is won at about 660.
        // The second race starts with the time already up.
        run.Play(590);
        run.Race();
        run.Play(70);
        Assert.True(run.Win());
        Assert.Equal(1, run.Events(RateUs.ShowEvent));

        run.Race();
        run.Play(60);
        Assert.False(run.Win());
        Assert.Equal(1, run.Events(RateUs.ShowEvent));
    }

    [Fact]
    public void ARaceWonBeforeTenMinutesShowsNothing()
    {
        var run = Run.Start(new MemoryPrefStore());
        run.Race();
        run.Play(500);
        Assert.False(run.Win());
        Assert.True(run.Prompt.Enabled);
    }

    [Fact]
    public void PlayTimeStandsStillAtTimeScaleZeroAndASecondTimerRemovesItself()
    {
        var run = Run.Start(new MemoryPrefStore());
        var timer = RateUsTimer.InstanceOf(run.Host)!;
        run.Host.Time.TimeScale = 0f;
        // 700 s of frames would use up the whole 600 s delay if the countdown ignored the time
        // scale.
        run.Play(700);
        Assert.Equal(600f, timer.delay);
        run.Host.Time.TimeScale = 1f;

        var copy = run.Host.CreateObject("again").AddComponent<RateUsTimer>();
        // No frame runs in between: the second timer is already destroyed when AddComponent
        // returns, and the first stays the registered instance.
        Assert.True(copy.IsDestroyed);
        Assert.Same(timer, RateUsTimer.InstanceOf(run.Host));
        run.Play(600);
        Assert.True(timer.ready);
        // 600 frames of 1 s use up the delay exactly, which also shows that the earlier 700 frames
        // took nothing from it.
        Assert.Equal(0f, timer.delay);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheDialogsChoiceDecidesWhetherALaterRunAsksAgain(bool rate, bool asksAgain)
    {
        var prefs = new MemoryPrefStore();
        var first = Run.Start(prefs);
        first.Play(590);
        first.Race();
        first.Play(20);
        Assert.True(first.Win());
        // A value unlike the 90 s that a yes sets, so the check below can tell a restarted pacing
        // from one that closing the dialog left alone.
        first.Ads.timeToShowAdsDelay = 3f;
        if (rate) first.Prompt.OnBtnRateYes();
        else first.Prompt.OnBtnRateClose();

        Assert.False(first.Dialog.ActiveSelf);
        // The fallback is false, so after a close this holds whether false was stored or nothing
        // was.
        Assert.Equal(rate, prefs.LoadBool(SaveKeys.RateUsUse, false));
        Assert.Equal(rate ? 90f : 3f, first.Ads.timeToShowAdsDelay);
        Assert.Equal(rate ? 1 : 0, first.Events(RateUs.YesEvent));
        Assert.Equal(rate ? 0 : 1, first.Events(RateUs.CloseEvent));
        Assert.Equal(rate ? 1 : 0, first.Host.App.OpenedAddresses.Count);

        // A new host with a full 600 s timer and the same timing as before, so only the stored
        // choice can make the outcome differ.
        var second = Run.Start(prefs);
        second.Play(590);
        second.Race();
        second.Play(20);
        Assert.Equal(asksAgain, second.Win());
        Assert.Equal(asksAgain, second.Prompt.Enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutATimerThePromptKeepsTheStoredChoiceAndNeverShows(bool rated, bool enabled)
    {
        var prefs = new MemoryPrefStore();
        prefs.SaveBool(SaveKeys.RateUsUse, rated);
        var run = Run.Start(prefs, withTimer: false);
        run.Race();
        Assert.Equal(enabled, run.Prompt.Enabled);
        // Called directly, past the race result: with no timer in the game the dialog stays shut
        // and no event is sent, even when the prompt is enabled.
        run.Prompt.ShowDialog();
        Assert.False(run.Dialog.ActiveSelf);
        Assert.Equal(0, run.Events(RateUs.ShowEvent));
    }

    [Theory]
    [InlineData("store.example.com", "com.smallstudio.streetchase", "https://store.example.com/store/apps/details?id=com.smallstudio.streetchase")]
    [InlineData("store.example.com", "odd id&x=1#frag", "https://store.example.com/store/apps/details?id=odd%20id%26x%3D1%23frag")]
    [InlineData("evil.example/path?", "com.smallstudio.streetchase", null)]
    [InlineData("", "com.smallstudio.streetchase", null)]
    public void RatingOpensTheStorePageOfThisAppWithTheIdentifierEscaped(string storeHost, string package, string? address)
    {
        var log = new MemoryLogSink();
        var services = HostServices.InMemory(log);
        services.Settings.Set("StoreHost", storeHost);
        services.Settings.Set("PackageIdentifier", package);
        var run = Run.Start(new MemoryPrefStore(), services: services);
        run.Race();
        run.Prompt.OnBtnRateYes();

        // In the second row the space, &, = and # of the identifier become %20, %26, %3D and %23,
        // so they stay inside the id value. A host that is empty or carries a path opens nothing
        // and logs an error instead. SingleOrDefault would throw if two pages were opened.
        Assert.Equal(address, run.Host.App.OpenedAddresses.SingleOrDefault()?.AbsoluteUri);
        Assert.Equal(address == null, log.Errors.Any(e => e.Contains("store host")));
        // The choice is stored even when no page could be opened, so the player is not asked
        // again.
        Assert.True(run.Host.Prefs.LoadBool(SaveKeys.RateUsUse, false));
    }
}
