/*
 * Loads the game's own scenes and works the pause menu by key and by button, checking the time
 * scale, the panels and the active scene. InLevel gives a running level, then Press and Click feed
 * in one input at a time. What the key does depends on the state: it pauses or resumes a race,
 * closes the settings or the rate question, or leaves an ended level, so the order of presses
 * within a test matters. Leaving is waited for in loops of at most 120 steps, two seconds.
 */
using App.Scenes;
using App.Scenes.Shell;
using Game;
using Host;

namespace App.Tests.Menu;

public class PauseMenuTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The game's scenes with a level (the chase level unless named) loaded and started.</summary>
    private static GameHost InLevel(string scene = ChaseLevel.SceneName, int car = 0, Action<GameHost>? configure = null)
    {
        // The fixed seed makes each run of a test start from the same random numbers.
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        host.Prefs.SetInt(SaveKeys.SelectedCar, car);
        // Runs after the scene list and car are set but before the load, so objects it creates are
        // already there when the level is built.
        configure?.Invoke(host);
        host.Scenes.Load(scene);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// Steps one frame with the key down and then releases it, so two calls in a row are two
    /// separate presses.
    /// </summary>
    private static void Press(GameHost host)
    {
        host.Input.PausePressed = true;
        host.Step(Frame);
        host.Input.PausePressed = false;
    }

    /// <summary>
    /// Inactive buttons are filtered out, and Single throws unless exactly one active button has
    /// the name, so a click on a hidden panel fails the test.
    /// </summary>
    private static void Click(GameHost host, string button) =>
        host.FindAll<UiButton>().Single(b => b.Owner.Name == button && b.Owner.ActiveInHierarchy).Click();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void PausingStopsTimeAndResumingGivesBackTheScaleItHad(float scale)
    {
        var host = InLevel();
        var pause = host.FindFirst<PauseMenu>()!;
        var panel = host.FindObject("PausePanel")!;
        // Stands in for whatever speed the race had; with 0.05 the resume must give back 0.05, not
        // 1.
        host.Time.TimeScale = scale;

        Press(host);
        Assert.True(pause.Paused);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(panel.ActiveSelf);
        host.StepFrames(10);
        Assert.Equal(0f, host.Time.TimeScale);

        Click(host, "ResumeButton");
        Assert.False(pause.Paused);
        Assert.Equal(scale, host.Time.TimeScale);
        Assert.False(panel.ActiveSelf);

        Click(host, "PauseButton"); // the on-screen button pauses as the key does
        Assert.True(panel.ActiveSelf);
        // This time the key closes what the button opened, and the second pause must have stored
        // the scale afresh.
        Press(host);
        Assert.Equal(scale, host.Time.TimeScale);
    }

    [Fact]
    public void ARaceThatStartsWhileThePauseMenuIsUpWaitsForResumeAndThenRunsAtFullSpeed()
    {
        var host = InLevel();
        var spawner = host.FindFirst<SpawnManager>()!;
        host.Time.TimeScale = 0.05f; // the opening shot
        Press(host);

        spawner.ReturnCamera(); // the opening shot ends on real time and starts the countdown
        host.StepFrames(5);
        // The countdown has begun under the menu, yet it must not start the clock again while the
        // pause holds.
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(host.FindFirst<PauseMenu>()!.Paused);

        Click(host, "ResumeButton");
        host.StepFrames(2);
        // The result is 1 and not the 0.05 in force when the pause began: the scale the race asked
        // for meanwhile replaces the one that was stored.
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Theory]
    [InlineData("RestartButton", "Chase")]
    [InlineData("MapButton", "Maps")]
    public void ThePausedLevelCanBeLeftAndTheNextSceneRuns(string button, string scene)
    {
        var host = InLevel();
        var level = host.FindFirst<SpawnManager>()!;
        Press(host);

        Click(host, button);
        // Liveness of the old level ends the wait, because after RestartButton the scene name is
        // the same as before.
        for (int i = 0; i < 120 && level.IsLive(); i++) host.Step(Frame);

        Assert.False(level.IsLive());
        Assert.Equal(scene, host.Scenes.ActiveName);
        // The level was left at scale 0, which would freeze the next scene if it carried over.
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Theory]
    [InlineData(ChaseLevel.SceneName, 0)]
    [InlineData(ChaseLevel.SceneName, 1)] // police car
    [InlineData("CircuitRace", 0)]
    public void ThePauseKeyWhileTheLevelIsBeingLeftDoesNotHoldTheLoadUp(string scene, int car)
    {
        var host = InLevel(scene, car);
        var pause = host.FindFirst<PauseMenu>()!;
        var level = host.FindFirst<GameOver>()!;
        Press(host);
        Click(host, "MapButton");

        Press(host); // the loading picture is up: there is no race left to pause
        Assert.False(pause.Paused);
        // Leaving has already set the clock going again, and the extra press must not stop it, or
        // the load would be held up.
        Assert.Equal(1f, host.Time.TimeScale);
        for (int i = 0; i < 120 && level.IsLive(); i++) host.Step(Frame);

        Assert.Equal("Maps", host.Scenes.ActiveName);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void TheArrivalFadeClearsOverAPauseMenuOpenedAsTheLevelComesIn()
    {
        // Built by hand rather than through InLevel, whose three frames would run past the moment
        // when the fade begins.
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load("CircuitRace");
        host.Step(Frame);
        var veil = host.FindObject("DarkScreen")!;
        host.Step(Frame);
        Assert.True(veil.ActiveInHierarchy); // the fade has begun

        Press(host);
        host.StepFrames(60); // a second of real time, none of game time

        Assert.True(host.FindFirst<PauseMenu>()!.Paused);
        Assert.Equal(0f, host.Time.TimeScale);
        // With the time scale at 0 the veil can only have cleared on unscaled time.
        Assert.False(veil.ActiveInHierarchy);
        Assert.True(host.FindObject("PausePanel")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(ChaseLevel.SceneName, true)]
    [InlineData(ChaseLevel.SceneName, false)]
    [InlineData("CircuitRace", true)]
    public void TheEndScreenHasNoPauseButtonOverIt(string scene, bool win)
    {
        var host = InLevel(scene);
        var button = host.FindObject("PauseButton")!;
        // Shown first to be visible during the race, so the later check proves that the result hid
        // it.
        Assert.True(button.ActiveInHierarchy);

        host.FindFirst<GameOver>()!.GameOverF(1, win);
        host.StepFrames(2);

        Assert.True(host.FindObject(win ? "WinScreen" : "LoseScreen")!.ActiveInHierarchy);
        Assert.False(button.ActiveInHierarchy);
        // The point is (978, 46); asking the interface what lies there also catches a button that
        // is hidden but still takes touches.
        Assert.Null(UiSystem.Of(host).ButtonAt(new System.Numerics.Vector2(1280 - 270 - 32, 14 + 32)));
    }

    [Theory]
    [InlineData(ChaseLevel.SceneName, 0, true)]
    [InlineData(ChaseLevel.SceneName, 0, false)]
    [InlineData(ChaseLevel.SceneName, 1, true)] // police car
    [InlineData(ChaseLevel.SceneName, 1, false)]
    [InlineData("CircuitRace", 0, true)]
    public void ThePauseKeyOnTheEndScreenLeavesForTheMapInsteadOfPausing(string scene, int car, bool win)
    {
        var host = InLevel(scene, car);
        var results = host.FindFirst<GameOver>()!;
        results.GameOverF(win ? 1 : 5, win);
        host.StepFrames(2);
        // Read once the result has been paid out, so the last assert shows that leaving by key
        // does not change the money again.
        int moneyAfterResult = host.Prefs.GetInt(GameOver.MoneyKey, 0);

        Press(host);
        Assert.False(host.FindFirst<PauseMenu>()!.Paused);
        Assert.False(host.FindObject("PausePanel")!.ActiveSelf);
        for (int i = 0; i < 120 && results.IsLive(); i++) host.Step(Frame);

        Assert.Equal("Maps", host.Scenes.ActiveName);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(moneyAfterResult, host.Prefs.GetInt(GameOver.MoneyKey, 0));
    }

    [Fact]
    public void ThePauseKeyAnswersTheRateQuestionOverTheWinScreenBeforeItLeaves()
    {
        // The timer has to exist before the level loads, hence the configure hook; marking it
        // ready then lets the question appear on a win.
        var host = InLevel(configure: h => h.CreateObject("RateUsTimer").AddComponent<RateUsTimer>());
        RateUsTimer.InstanceOf(host)!.ready = true;
        var dialog = host.FindObject("DialogRateUs")!;
        host.FindFirst<GameOver>()!.GameOverF(1, true);
        host.StepFrames(2);
        Assert.True(dialog.ActiveInHierarchy);

        Press(host);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.Contains(RateUs.CloseEvent, host.Analytics.Sent);
        // The default passed is true, so false can only come from a value that closing the dialog
        // stored.
        Assert.False(host.Prefs.LoadBool(SaveKeys.RateUsUse, true));
        // Half a second in which a leave would show: the first press may only close the question,
        // and the second one leaves.
        host.StepFrames(30);
        Assert.Equal(ChaseLevel.SceneName, host.Scenes.ActiveName);
        Assert.True(host.FindObject("WinScreen")!.ActiveInHierarchy);

        Press(host);
        for (int i = 0; i < 120 && host.Scenes.ActiveName != "Maps"; i++) host.Step(Frame);
        Assert.Equal("Maps", host.Scenes.ActiveName);
    }

    [Fact]
    public void APauseOpenedBeforeTheEndStillClosesWithTheKey()
    {
        var host = InLevel();
        var pause = host.FindFirst<PauseMenu>()!;
        Press(host);
        host.FindFirst<GameOver>()!.GameOverF(1, true); // a result may arrive while paused (the chase timer)

        // The pause was opened first, so this press closes it although the level has already
        // ended.
        Press(host);
        Assert.False(pause.Paused);
        host.StepFrames(60); // a leave would have loaded the map screen by now
        Assert.Equal(ChaseLevel.SceneName, host.Scenes.ActiveName);
        Assert.True(host.FindObject("WinScreen")!.ActiveInHierarchy);

        Press(host); // the key is the end screen's again
        for (int i = 0; i < 120 && host.Scenes.ActiveName != "Maps"; i++) host.Step(Frame);
        Assert.Equal("Maps", host.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePoliceLightButtonGoesWithTheEndOfTheLevelAndTheLightsStayOff(bool win)
    {
        var host = InLevel(car: 1);
        var button = host.FindObject("FlashButton")!;
        Assert.True(button.ActiveInHierarchy);
        // Taken while the button is still active, so its old place can be probed after the end.
        var rect = button.GetComponent<UiRect>()!.ScreenRect;

        host.FindFirst<GameOver>()!.GameOverF(win ? 1 : 5, win);
        host.StepFrames(2);

        Assert.False(button.ActiveInHierarchy);
        Assert.Null(UiSystem.Of(host).ButtonAt(rect.TopLeft + rect.Size / 2f));
        var flashers = host.FindAll<PoliceFlasher>();
        // Assert.All passes on an empty list, so the flashers must first be shown to exist.
        Assert.NotEmpty(flashers);
        Assert.All(flashers, f => Assert.False(f.flashOn));
    }

    [Fact]
    public void SettingsOpenFromThePauseMenuAndTheKeyClosesThemBackToIt()
    {
        var host = InLevel();
        Press(host);
        Click(host, "SettingsButton");
        var settings = host.FindFirst<SettingsPanel>(includeInactive: true)!;
        Assert.True(settings.IsOpen);
        // The settings replace the pause panel rather than lie over it, and closing them brings it
        // back with time still stopped.
        Assert.False(host.FindObject("PausePanel")!.ActiveSelf);

        Press(host);
        Assert.False(settings.IsOpen);
        Assert.True(host.FindObject("PausePanel")!.ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);

        // QuitButton can be clicked only because the pause panel is active again; Click ignores
        // hidden ones.
        Click(host, "QuitButton");
        Assert.True(host.App.QuitRequested);
    }
}
