/*
 * Checks the chase countdown: when it ends the level, which rank it reports, how time is added and
 * what holds it still. Chase sets the time limit before the level starts, steps once, overrides
 * the spawner's racer counter and only then starts the timer. The tests advance game time and read
 * the remaining seconds, the finish flag and the result line.
 */
namespace Game.Tests;

public class GameTimerTests
{
    private static ChaseKit Chase(float seconds = 1f, int racersSpawned = 1)
    {
        var kit = ChaseKit.Start(selectedCar: 1, configure: k => k.Timer.caughtTimeSec = seconds);
        kit.Step();
        // Written after the first step and before the timer starts; the police rank at the end
        // follows from this counter.
        kit.Spawner.racerCounter = racersSpawned;
        kit.Timer.StartCaught();
        return kit;
    }

    [Fact]
    public void ReachingExactlyZeroEndsTheLevelInThatFrameAfterShowingTheTime()
    {
        var kit = Chase(seconds: 0.5f);
        // Quarters are exact in binary, so 0.5 - 0.25 - 0.25 gives exactly 0 and the test meets
        // the boundary itself.
        kit.Host.Time.FixedDeltaTime = 0.25f;
        kit.Host.StepFrames(1, 0.25f);
        Assert.False(kit.Results.finish);
        kit.Host.StepFrames(1, 0.25f);
        Assert.True(kit.Results.finish);
        Assert.Equal(0f, kit.Timer.gameTimer);
        Assert.Equal("00 <b><i>:</i></b> 00", kit.TimerText.Text);
    }

    [Theory]
    [InlineData(1, false, 5)] // nobody caught: lost, reported as rank 5
    [InlineData(2, true, 2)]
    [InlineData(3, true, 1)]
    public void TimeUpEndsWithThePoliceRank(int racersSpawned, bool win, int rank)
    {
        var kit = Chase(racersSpawned: racersSpawned);
        // Slightly more than the one-second limit, so frame rounding can't leave the timer just
        // above zero.
        kit.StepSeconds(1.05f);
        Assert.True(kit.Results.finish);
        Assert.Equal(win, kit.WinGui.ActiveSelf);
        Assert.StartsWith($"mode=police {(win ? "win" : "lose")} rank={rank}", kit.Host.RunResult);
    }

    [Fact]
    public void ACaughtRacerAddsTwoMinutesAndSaysSo()
    {
        var kit = Chase(seconds: 90f);
        kit.StepSeconds(10f);
        kit.Timer.TimeUp(120f);
        // 90 - 10 + 120 = 200 seconds.
        Assert.Equal(200f, kit.Timer.gameTimer, 1);
        Assert.Contains(kit.Canvas.Children, c => c.GetComponent<Host.UiText>()?.Text == "+ 2 m");
    }

    /// <summary>
    /// The text is seconds divided by 60: 90 gives 1.5 and 3 gives 0.05. The plus sign is fixed, so
    /// a negative amount shows both signs.
    /// </summary>
    [Theory]
    [InlineData(120f, "+ 2 m")]
    [InlineData(90f, "+ 1.5 m")]
    [InlineData(6000f, "+ 100 m")]
    [InlineData(6f, "+ 0.1 m")]
    [InlineData(3f, "+ 0.05 m")]
    [InlineData(-30f, "+ -0.5 m")]
    public void AddedTimeIsAPlainDecimal(float seconds, string text) => Assert.Equal(text, GameTimer.AddedTimeText(seconds));

    [Fact]
    public void AStoppedTimerCannotEndTheLevelAndResumesWhereItStopped()
    {
        var kit = Chase(seconds: 1f);
        kit.StepSeconds(0.5f);
        kit.Timer.StopTimer();
        float left = kit.Timer.gameTimer;
        // Two seconds are more than the half second left, so a timer that still ran would end the
        // level here.
        kit.StepSeconds(2f);
        Assert.False(kit.Results.finish);
        Assert.Equal(left, kit.Timer.gameTimer);
        kit.Timer.StartCaught();
        kit.StepSeconds(0.6f);
        Assert.True(kit.Results.finish);
    }

    [Fact]
    public void AFrozenGameFreezesTheTimer()
    {
        var kit = Chase(seconds: 5f);
        kit.Host.Time.TimeScale = 0f;
        kit.StepSeconds(10f);
        Assert.Equal(5f, kit.Timer.gameTimer);
    }
}
