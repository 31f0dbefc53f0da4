/*
 * Checks what the HUD writes, colours and shows for the clock, the racer count, the health bar,
 * the end-of-level headline and the flash button. Apart from the pure pulse check, the tests start
 * a level through ChaseKit.Start, call a method on kit.Hud and read the widget the kit exposes.
 * Selected car 1 gives police mode and 0 gives racer mode, which decides the panels and headlines.
 * UIManager.Instance and UIManager.OnFlash are static, so they reach beyond a single kit.
 */
using Host;

namespace Game.Tests;

public class UIManagerTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 125.9 is 2 minutes and 5.9 seconds and shows 05. The red limit
    /// is strict, so 60 is still white while 59.99 is red.
    /// </summary>
    [Theory]
    [InlineData(60f, "01 <b><i>:</i></b> 00", false)]
    [InlineData(59.99f, "00 <b><i>:</i></b> 59", true)]
    [InlineData(0.5f, "00 <b><i>:</i></b> 00", true)]
    [InlineData(125.9f, "02 <b><i>:</i></b> 05", false)]
    [InlineData(600f, "10 <b><i>:</i></b> 00", false)]
    public void TimerShowsMinutesAndSecondsAndTurnsRedUnderAMinute(float time, string text, bool red)
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Hud.Timer(time);
        Assert.Equal(text, kit.TimerText.Text);
        Assert.Equal(red ? kit.Hud.red : kit.Hud.white, kit.TimerText.Color);
        Assert.Equal(red ? UIManager.PulseScale(time) : 1f, kit.TimerText.Scale);
    }

    /// <summary>
    /// The clock's texts are made ahead when it is first shown: as it runs down (or is given more time, or runs
    /// past zero) every text shown must be the one for that moment, not one left from an earlier second.
    /// </summary>
    [Theory]
    [InlineData(125.9f, -0.1f, 1300)]
    [InlineData(61.05f, -0.25f, 260)]
    [InlineData(3f, -0.3f, 20)]
    [InlineData(30f, 0.7f, 200)]
    public void TheShownClockTextIsAlwaysTheOneForItsTime(float start, float step, int steps)
    {
        // One kit serves the whole run, because a fresh HUD per step would have no earlier text to
        // show by mistake. The first three cases end below zero (3 - 19 * 0.3 = -2.7) and the last
        // climbs from 30 through the one-minute mark.
        var kit = ChaseKit.Start(selectedCar: 1);
        for (int i = 0; i < steps; i++)
        {
            // Worked out from i instead of added up, so rounding errors do not pile up over 1300
            // steps.
            float time = start + i * step;
            kit.Hud.Timer(time);
            // This proves only that the shown text agrees with TimerText; the format itself is
            // held by the literals in the test above.
            Assert.Equal(UIManager.TimerText(time), kit.TimerText.Text);
        }
    }

    /// <summary>
    /// The cases cover just under zero, almost a whole second under and more than a minute under,
    /// where plain division would give negative parts.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(-0.9f)]
    [InlineData(-61f)]
    public void ATimeThatRanOutBelowZeroShowsZeroNotNegativeSeconds(float time)
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Hud.Timer(time);
        Assert.Equal("00 <b><i>:</i></b> 00", kit.TimerText.Text);
        Assert.Equal(kit.Hud.red, kit.TimerText.Color);
    }

    /// <summary>
    /// The scale climbs by 0.2 in the first second and falls back in the next, so 0.5 and 1.5 both
    /// give 1.1. It depends on the time alone, so no level is needed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.1f)]
    [InlineData(1f, 1.2f)]
    [InlineData(1.5f, 1.1f)]
    [InlineData(2f, 1f)]
    public void UnderAMinuteTheTimerPulsesOverTwoSeconds(float time, float scale) =>
        Assert.Equal(scale, UIManager.PulseScale(time), 4);

    /// <summary>
    /// The text is spelled out here because the next test compares with RacerCountText and would
    /// not notice a change of format.
    /// </summary>
    [Fact]
    public void RacerCountHasTwoBlanksBeforeTheSlash()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Hud.ChangeRacerCount(1, 3);
        Assert.Equal("1  / 3", kit.RacerCountText.Text);
    }

    /// <summary>The count's texts are made ahead the first time one is shown; each later one must be its own.</summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 0, 4, 2, 5 }, 5)]
    [InlineData(new[] { 2, 7, 1 }, 4)]
    public void EachRacerCountShownIsTheTextForThatCount(int[] counters, int count)
    {
        // The same HUD takes every counter in turn. The cases include 0, counters out of order and
        // 7 of 4, a counter above the total.
        var kit = ChaseKit.Start(selectedCar: 1);
        foreach (int counter in counters)
        {
            kit.Hud.ChangeRacerCount(counter, count);
            Assert.Equal(UIManager.RacerCountText(counter, count), kit.RacerCountText.Text);
        }
        // A new total must change the text too: texts kept by counter alone would still show the
        // old total here.
        kit.Hud.ChangeRacerCount(1, count + 1);
        Assert.Equal($"1  / {count + 1}", kit.RacerCountText.Text);
    }

    /// <summary>
    /// A null policeLine means no caught count is expected. The win flag also selects which of the
    /// two headline texts is read.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "You caught\noffenders", "2 of 5")]
    [InlineData(true, true, true, "You caught\noffenders", "5 of 5")]
    [InlineData(true, false, false, "You haven 't\ncaught", null)]
    [InlineData(false, true, true, "you finished", null)]
    [InlineData(false, false, false, "You get\ncaught", null)]
    public void EndOfLevelHeadlineDependsOnModeAndOutcome(bool police, bool win, bool all, string headline, string? policeLine)
    {
        // Five records make the total in "of 5"; their contents do not matter here.
        var kit = ChaseKit.Start(selectedCar: police ? 1 : 0, configure: k =>
            k.Spawner.policeRacerStat = Enumerable.Range(0, 5).Select(_ => new CarSettings()).ToArray());
        kit.Step();
        // With the counter at 3, the line reads 5 - 3 = 2 caught; when all is true it reads 5 of 5
        // despite the same counter.
        kit.Spawner.racerCounter = 3;
        // The line starts in the opposite state to the one a win should leave, so the checks prove
        // that GameOverText switches it.
        kit.PoliceText.Owner.SetActive(!police);
        kit.Hud.GameOverText(win, all);
        Assert.Equal(headline, win ? kit.WinText.Text : kit.LoseText.Text);
        if (policeLine != null)
        {
            Assert.Equal(policeLine, kit.PoliceText.Text);
            Assert.True(kit.PoliceText.Owner.ActiveSelf);
            Assert.False(kit.RacerOnlyWidget.ActiveSelf);
        }
        else if (win)
        {
            Assert.False(kit.PoliceText.Owner.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PanelsOfTheOtherModeStayHidden(bool police)
    {
        var kit = ChaseKit.Start(selectedCar: police ? 1 : 0);
        kit.Step();
        Assert.Equal(!police, kit.HpPanel.ActiveSelf);
        Assert.Equal(!police, kit.LapPanel.ActiveSelf);
        Assert.Equal(police, kit.FlashBtn.ActiveSelf);
        Assert.Equal(police, kit.TimerPanel.ActiveSelf);
        Assert.Equal(police, kit.RacerCountPanel.ActiveSelf);
    }

    [Fact]
    public void LightBarButtonRaisesTheFlashEventForItsSubscribers()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Hud.OnOffFlash(); // nobody listens: nothing happens
        int flashes = 0;
        OnPoliceFlash toggle = () => flashes++;
        UIManager.OnFlash += toggle;
        kit.Hud.OnOffFlash();
        // The event is static, so a handler left behind would still be called by later tests.
        // Removal needs an equal delegate, which is why the lambda is kept in a variable.
        UIManager.OnFlash -= toggle;
        kit.Hud.OnOffFlash();
        Assert.Equal(1, flashes);
    }

    [Fact]
    public void HealthBarShowsTheFraction()
    {
        var kit = ChaseKit.Start();
        kit.Hud.ChangeHP(0.25f);
        Assert.Equal(0.25f, kit.HpBar.FillAmount);
    }

    [Fact]
    public void InstanceIsTheHudOfTheLoadedSceneAndEmptyWithoutOne()
    {
        var kit = ChaseKit.Start();
        Assert.Same(kit.Hud, UIManager.Instance);
        // The second scene holds no HUD, so loading it must clear Instance instead of leaving the
        // old HUD reachable.
        kit.Host.Scenes.List = new SceneList().Add("Empty", _ => { });
        kit.Host.Scenes.Load(0);
        Assert.Null(UIManager.Instance);
    }
}
